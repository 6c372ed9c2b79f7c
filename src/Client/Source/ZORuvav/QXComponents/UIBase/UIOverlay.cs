using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Holder of the top canvas and of the two tip widgets placed on it. Reading a widget that is not there yet
/// starts its load and answers null. Main thread only.
/// </summary>
public class UIOverlay
{
    private const string CommonBundle = "prefab/common.assetpk";

    private Canvas? _topCanvas;
    private ToolTip? _tips;
    private ToolTip? _simpleTips;

    public static UIOverlay Instance { get; } = new();

    /// <summary>The game context's top canvas; set once by the client system manager.</summary>
    public Canvas? TopCanvas
    {
        get => _topCanvas;
        set => _topCanvas = value;
    }

    /// <summary>The tooltip widget ("tooltips"); null while absent, in which case its load is started.</summary>
    public ToolTip? Tips
    {
        get
        {
            if (_tips.Exists())
            {
                return _tips;
            }

            Services.GetAssetService()?.LoadAsset<SceneObject>(CommonBundle, "tooltips", OnTipsResLoadend, false);
            return null;
        }

        set => _tips = value;
    }

    /// <summary>The simple tip widget ("simple_tips"); null while absent, in which case its load is started.</summary>
    public ToolTip? SimpleTips
    {
        get
        {
            if (_simpleTips.Exists())
            {
                return _simpleTips;
            }

            Services.GetAssetService()?.LoadAsset<SceneObject>(CommonBundle, "simple_tips", OnSimpleTipsResLoadend, false);
            return null;
        }

        set => _simpleTips = value;
    }

    public void OnTipsResLoadend(SceneObject? template, string bundlePath)
    {
        _ = bundlePath;
        if (MakeWidget(template) is { } tip)
        {
            _tips = tip;
        }
    }

    public void OnSimpleTipsResLoadend(SceneObject? template, string bundlePath)
    {
        _ = bundlePath;
        if (MakeWidget(template) is { } tip)
        {
            _simpleTips = tip;
        }
    }

    /// <summary>A bold common tip: in the middle of the screen, or near its top.</summary>
    public void ShowCommonTips(string text, bool isShowMiddle, float lifetime)
    {
        if (isShowMiddle)
        {
            ShowCommonTipsByPos("<b>" + text + "</b>", 0.5f, TipsAnchor.MiddleCenter, lifetime);
        }
        else
        {
            ShowCommonTipsByPos("<b>" + text + "</b>", 0.775f, TipsAnchor.UpperCenter, lifetime);
        }
    }

    /// <summary>Shows <paramref name="text"/> on the simple tip, closing itself after <paramref name="lifetime"/> unscaled seconds.</summary>
    public void ShowCommonTipsByPos(string text, float normal_y, TipsAnchor anchor, float lifetime)
    {
        var tips = SimpleTips;
        if (tips is null)
        {
            return;
        }

        // Without a main camera the point is only stored, so the screen size stands in for it.
        var camera = Camera.Main;
        float width = camera is not null ? camera.PixelWidth : Screen.Width;
        float height = camera is not null ? camera.PixelHeight : Screen.Height;
        var point = new System.Numerics.Vector3(MathF.Floor(width / 2f), height * normal_y, 0f);
        tips.SetTooltip(text, point, anchor, true, 0f, 0f, false, lifetime);
    }

    public void HideCommonTips() => SimpleTips?.HideTooltip();

    private ToolTip? MakeWidget(SceneObject? template)
    {
        if (template is null)
        {
            return null;
        }

        var instance = EngineObject.Instantiate(template);
        if (_topCanvas.Exists())
        {
            instance.Transform.SetParent(_topCanvas!.Transform, false);
        }

        return instance.AddComponent<ToolTip>();
    }
}
