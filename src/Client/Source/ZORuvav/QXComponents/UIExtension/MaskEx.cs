/*
 * The mask projects its own rectangle through the canvas's event camera and writes the result to
 * the materials of tagged renderers below it. It does so on the first frame, on enabling and on a
 * change of size. After moving the mask or adding effects below it, call SetFxClipRect again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZORuvav;

/// <summary>A mask that also clips the particle effects below it: their materials get its rectangle as "_ClipRect".</summary>
public class MaskEx : Mask
{
    private const string ClipRectName = "_ClipRect";
    private static readonly List<Renderer> s_renderers = [];
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Gives every renderer below whose material is tagged "ParticleMask" this element's rectangle in normalised device coordinates.</summary>
    public void SetFxClipRect()
    {
        // Without a canvas or event camera the full -1 to 1 range stays, which cuts nothing on
        // screen.
        var min = new Vector2(-1f, -1f);
        var max = new Vector2(1f, 1f);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas?.EventCamera is { } camera)
        {
            RectTransform.GetWorldCorners(_corners);
            // Viewport values from 0 to 1 are stretched to -1 to 1: 0.25 becomes -0.5 and 0.75
            // becomes 0.5.
            min = (2f * CanvasUtils.ToViewport(camera, _corners[0])) - Vector2.One;
            max = (2f * CanvasUtils.ToViewport(camera, _corners[2])) - Vector2.One;
        }

        var clip = new Vector4(min.X, min.Y, max.X, max.Y);
        s_renderers.Clear();
        SceneObject.GetComponentsInChildren(true, s_renderers);
        foreach (var r in s_renderers)
        {
            if (r.SharedMaterial?.GetTag("ParticleMask") != "true")
            {
                continue;
            }

            foreach (var m in Application.IsPlaying ? r.Materials : r.SharedMaterials)
            {
                m?.SetVector(ClipRectName, clip);
            }
        }

        // The list is shared by all masks, so it is emptied to hold no renderers between calls.
        s_renderers.Clear();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetFxClipRect();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetFxClipRect();
    }

    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        SetFxClipRect();
    }
}
