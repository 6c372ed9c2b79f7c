using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Looks into the scene along its transform's +Z and draws the renderers of the layers in its
/// <see cref="CullingMask"/> into the screen or its <see cref="TargetTexture"/>. Screen coordinates are pixels
/// with the origin at the lower-left corner (as <see cref="Input.MousePosition"/>); viewport coordinates run 0..1.
/// Main thread only.
/// </summary>
public sealed class Camera : Component, UI.IUICamera
{
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;

    /// <summary>Drawing order among base cameras: lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>What is cleared before drawing (base cameras only; overlays never clear colour).</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour.</summary>
    public Color BackgroundColor { get; set; } = new(49f / 255f, 77f / 255f, 121f / 255f, 5f / 255f);

    /// <summary>Parallel projection when true.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for orthographic projection.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees, for perspective projection (clamped to 1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Nearest drawn distance in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The viewport as a fraction of the target (0..1, origin lower-left).</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Layer bits the camera draws (bit n for layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Base or overlay.</summary>
    public CameraType RenderType { get; set; } = CameraType.Base;

    /// <summary>Overlay cameras drawn after this base camera, in list order. Entries that are not live overlays are skipped.</summary>
    public List<Camera> CameraStack { get; } = [];

    /// <summary>Width over height of <see cref="PixelRect"/>.</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The viewport in pixels of the target (the screen or <see cref="TargetTexture"/>), origin lower-left.</summary>
    public Rect PixelRect
    {
        get
        {
            (int w, int h) = TargetSize;
            return ViewportToPixels(Rect, w, h);
        }
    }

    /// <summary>Width of <see cref="PixelRect"/> in whole pixels.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    /// <summary>Height of <see cref="PixelRect"/> in whole pixels.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The first enabled camera on an active object tagged "MainCamera"; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in RenderRegistry.Cameras)
            {
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag("MainCamera"))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The enabled cameras on active objects, in the order they were enabled.</summary>
    public static Camera[] AllCameras => [.. RenderRegistry.Cameras.Where(static c => c.IsActiveAndEnabled)];

    /// <summary>How many cameras <see cref="AllCameras"/> holds.</summary>
    public static int AllCamerasCount => RenderRegistry.Cameras.Count(static c => c.IsActiveAndEnabled);

    internal (int Width, int Height) TargetSize =>
        TargetTexture is { IsDestroyed: false } rt ? (rt.Width, rt.Height) : (Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>
    /// Draws the camera now (a base camera with its stack) into its target, adding the commands to the frame's
    /// draw list. Works whether or not the camera is enabled.
    /// </summary>
    public void Render()
    {
        var active = RenderTexture.Active;
        FrameRenderer.RenderOnDemand(this);
        RenderTexture.Active = active;
    }

    /// <summary>As <see cref="Render"/>, leaving the camera's target as the active render texture (cheaper when many renders follow).</summary>
    public void RenderDontRestore()
    {
        FrameRenderer.RenderOnDemand(this);
        RenderTexture.Active = TargetTexture is { IsDestroyed: false } rt ? rt : null;
    }

    /// <summary>A world point in screen pixels; z is the distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = WorldToViewport(position);
        Rect r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>A world point in viewport coordinates (0..1 across the viewport); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position) => WorldToViewport(position);

    /// <summary>A screen point (z: distance in front of the camera, world units) back in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        Rect r = PixelRect;
        float vx = r.Width > 0 ? (position.X - r.X) / r.Width : 0f;
        float vy = r.Height > 0 ? (position.Y - r.Y) / r.Height : 0f;
        return ViewportToWorldPoint(new Vector3(vx, vy, position.Z));
    }

    /// <summary>A viewport point (z: distance in front of the camera) back in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        (float halfW, float halfH) = HalfExtentsAt(position.Z);
        var view = new Vector3(((position.X * 2f) - 1f) * halfW, ((position.Y * 2f) - 1f) * halfH, position.Z);
        return Transform.Position + EngineMath.Rotate(Transform.Rotation, view);
    }

    /// <summary>The ray from the near plane through a screen point (z ignored), in world space.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        Vector3 near = ScreenToWorldPoint(position with { Z = NearClipPlane });
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        Vector3 far = ScreenToWorldPoint(position with { Z = NearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => RenderRegistry.Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => RenderRegistry.Remove(this);

    internal static Rect ViewportToPixels(Rect viewport, int width, int height)
    {
        float x0 = Math.Clamp(viewport.XMin, 0f, 1f) * width;
        float y0 = Math.Clamp(viewport.YMin, 0f, 1f) * height;
        float x1 = Math.Clamp(viewport.XMax, 0f, 1f) * width;
        float y1 = Math.Clamp(viewport.YMax, 0f, 1f) * height;
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The point in view space: x right, y up, z forward (world units).</summary>
    internal Vector3 WorldToView(Vector3 position) =>
        EngineMath.Rotate(Quaternion.Inverse(Transform.Rotation), position - Transform.Position);

    /// <summary>Viewport x, y (0..1) and view depth of a view-space point, using <paramref name="aspect"/>.</summary>
    internal Vector3 ViewToViewport(Vector3 view, float aspect)
    {
        float halfH = Orthographic ? _orthographicSize : MathF.Tan(_fieldOfView * MathF.PI / 360f) * view.Z;
        float halfW = halfH * aspect;
        float nx = halfW != 0f ? view.X / halfW : 0f;
        float ny = halfH != 0f ? view.Y / halfH : 0f;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, view.Z);
    }

    private Vector3 WorldToViewport(Vector3 position) => ViewToViewport(WorldToView(position), Aspect);

    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float distance)
    {
        float halfH = Orthographic ? _orthographicSize : MathF.Tan(_fieldOfView * MathF.PI / 360f) * distance;
        return (halfH * Aspect, halfH);
    }

    Quaternion UI.IUICamera.Rotation => Transform.Rotation;

    Ray UI.IUICamera.ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}
