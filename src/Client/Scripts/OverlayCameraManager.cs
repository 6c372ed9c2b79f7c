using System.Text.RegularExpressions;
using Engine;

namespace ZORuvav;

/// <summary>Keeps the base camera's stack of overlay cameras: every live overlay camera of the scene, ordered by the digits in their names.</summary>
public partial class OverlayCameraManager : Component
{
    private Camera? _camera;

    /// <summary>Appends the scene's active overlay cameras not yet stacked, sorts the stack, and drops entries that are gone or inactive.</summary>
    public void UpdateCameraStack()
    {
        if (_camera is null)
        {
            return;
        }

        var stack = _camera.CameraStack;
        foreach (var camera in Camera.AllCameras)
        {
            if (ReferenceEquals(camera, _camera) || camera.RenderType != CameraType.Overlay || stack.Contains(camera))
            {
                continue;
            }

            stack.Add(camera);
            EngineLog.Log("Overlay 相机 '" + camera.SceneObject.Name + "' 已添加到堆栈中。");
        }

        SortCameraStack();
        stack.RemoveAll(static c => !c.Exists() || !c.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Orders the stack by the digits of the camera names compared as text, larger first ("9" before "10").</summary>
    public void SortCameraStack()
    {
        if (_camera is null)
        {
            return;
        }

        _camera.CameraStack.Sort(static (a, b) => string.CompareOrdinal(DigitsOf(b), DigitsOf(a)));
    }

    protected override void OnCreated()
    {
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is null)
        {
            EngineLog.Error("OverlayCameraManager: the main camera does not use the render pipeline");
            return;
        }

        if (_camera.RenderType != CameraType.Base)
        {
            EngineLog.Error("主相机的 Render Type 必须是 Base！");
        }
    }

    protected override void OnFirstFrame() => UpdateCameraStack();

    private static string DigitsOf(Camera camera) => camera.Exists() ? NonDigits().Replace(camera.SceneObject.Name, string.Empty) : string.Empty;

    [GeneratedRegex("[^0-9]+", RegexOptions.CultureInvariant)]
    private static partial Regex NonDigits();
}
