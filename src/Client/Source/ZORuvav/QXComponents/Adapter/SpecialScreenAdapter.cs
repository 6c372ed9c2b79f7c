/*
 * Measures the top inset, determines the screen type, and hands both to the ProcessSpecialScreen
 * override of each derived adapter. The lifecycle hooks call AdaptScreen, which fetches the type,
 * takes the cached insets, adds the adapter's own offsets and calls the override. The type and
 * insets are static, so adapters share them. SetScreenType replaces the type and runs the adapters
 * found in the scene again, which is how the debug toggles preview another device.
 */
using System.Globalization;
using Engine;

namespace ZORuvav;

/// <summary>
/// Base of the adapters to notches and safe areas. The safe area is measured once per process; the screen type is
/// asked of the device once and changes only through <see cref="SetScreenType"/>. Adapts at creation, and again at
/// enabling or at the first frame as <see cref="fullScreenAdapterUpdate"/> says. Main thread only.
/// </summary>
public abstract class SpecialScreenAdapter : Component
{
#pragma warning disable IDE1006 // A public name of the script API.
    public const string node_screen_masks = "screen_masks";
    /// <summary>
    /// Upper limit of the measured top inset, in design units; an adapter's own offset is added
    /// afterwards and may exceed it.
    /// </summary>
    public const int maxOffset = 85;
#pragma warning restore IDE1006

    private const string SafeAreaKey = "SAFE_AREA_LEFT_TOP_KEY";

#pragma warning disable CA1051, CA2211, IDE1006 // Fields as the script layer and the templates see them.
    public static SafeArea screenSafeArea;
    public static bool initSafeArea;
    public static Dictionary<SpecialScreenType, SafeArea> config = [];

    public SpecialScreenType fullScreenAdapterType = SpecialScreenType.Normal;
    public float fullScreenAdapterOffsetTop;
    public float fullScreenAdapterOffsetBottom;
    public ScreenAdapterUpdateType fullScreenAdapterUpdate = ScreenAdapterUpdateType.OnCreated;
#pragma warning restore CA1051, CA2211, IDE1006

    /// <summary>
    /// Unknow means the device has not been asked yet, and GetScreenType fills it in on first use.
    /// </summary>
    private static SpecialScreenType s_screenType = SpecialScreenType.Unknow;

    /// <summary>
    /// Runs once, before the first adapter is created or a static member is first used, so the
    /// reset and the debug handler are registered a single time.
    /// </summary>
    static SpecialScreenAdapter()
    {
        ProcessState.Register(ResetForTests);
        DebugCanvas.addOpenHandler(AddDebugItems);
    }

    public enum SpecialScreenType
    {
        Unknow = 0,
        Normal = 1,
        iPhone_X = 2,
        iPhone_XS = 3,
        iPhone_XS_MAX = 4,
        NotAdapter = 5,
    }

    public enum ScreenAdapterUpdateType
    {
        OnCreated = 0,
        OnEnabled = 1,
        OnFirstFrame = 2,
    }

    public static SpecialScreenType GetScreenType()
    {
        if (s_screenType == SpecialScreenType.Unknow)
        {
            s_screenType = GetScreenTypeFromSystem();
        }

        return s_screenType;
    }

    /// <summary>
    /// Matches identifiers as substrings of the model text. A null model is treated as empty and
    /// falls through to Normal. The result is never Unknow, so GetScreenType asks only once.
    /// </summary>
    public static SpecialScreenType GetScreenTypeFromSystem()
    {
        var model = DeviceInfo.DeviceModel ?? string.Empty;
        if (model.Contains("iPhone10,3", StringComparison.Ordinal) || model.Contains("iPhone10,6", StringComparison.Ordinal))
        {
            return SpecialScreenType.iPhone_X;
        }

        if (model.Contains("iPhone11,2", StringComparison.Ordinal))
        {
            return SpecialScreenType.iPhone_XS;
        }

        if (model.Contains("iPhone11,4", StringComparison.Ordinal) || model.Contains("iPhone11,6", StringComparison.Ordinal))
        {
            return SpecialScreenType.iPhone_XS_MAX;
        }

        return SpecialScreenType.Normal;
    }

    /// <summary>The top inset in design units (720 across the screen's width), measured the first time; stored under "SAFE_AREA_LEFT_TOP_KEY" every time.</summary>
    public static SafeArea GetScreenSafeArea()
    {
        if (!initSafeArea)
        {
            initSafeArea = true;
            screenSafeArea = new SafeArea(0, 0);
            var safe = Screen.SafeArea;
            float ratio = 720f / Screen.Width;
            Diagnostic.Log(string.Create(CultureInfo.InvariantCulture,
                $"Screen.safeArea {safe}, ratio {ratio},yMax{safe.Y + safe.Height},height {safe.Height}, Screen.height {Screen.Height}"));
            // All the height outside the safe area counts as top inset, and rightBottom stays 0.
            // On a 1080x2340 screen with a safe height of 2250, 90 pixels times 720/1080 gives 60
            // units.
            float top = (Screen.Height - safe.Height) * ratio;
            // A screen width of 0 makes the ratio infinite and top infinite or NaN; either becomes
            // 0. Finite values are held within 0..85.
            screenSafeArea.leftTop = float.IsFinite(top) ? Math.Clamp(top, 0f, maxOffset) : 0f;
        }

        Prefs.SetFloat(SafeAreaKey, screenSafeArea.leftTop);
        return screenSafeArea;
    }

    public static void SetScreenType(SpecialScreenType type)
    {
        if (type == s_screenType)
        {
            return;
        }

        // Stored before the loop so that an adapter calling GetScreenType while it is processed
        // sees the new type.
        s_screenType = type;
        foreach (var adapter in SceneObject.FindObjectsOfType<SpecialScreenAdapter>())
        {
            adapter.ProcessSpecialScreen(type, GetScreenSafeArea());
        }
    }

    /// <summary>Shows exactly the mask named after <paramref name="type"/> under the debug canvas's "screen_masks", then switches the type.</summary>
    public static void SetScreenTypeByDebugCanvas(DebugCanvas? canvas, SpecialScreenType type)
    {
        if (canvas.Exists() && canvas!.Transform.Find(node_screen_masks) is { } masks)
        {
            var name = type.ToString();
            for (int i = 0; i < masks.ChildCount; i++)
            {
                var mask = masks.GetChild(i).SceneObject;
                mask.SetActive(string.Equals(mask.Name, name, StringComparison.Ordinal));
            }
        }

        // Reached even when the canvas or its masks are absent, so the masks are optional to the
        // switch.
        SetScreenType(type);
    }

    public static void initConfig(SpecialScreenType type, SafeArea area)
    {
        // The first area registered for a type stays; a duplicate is only logged, so running
        // initScreenConfig twice without a reset logs three errors.
        if (!config.TryAdd(type, area))
        {
            Diagnostic.Error("SpecialScreenAdapter config already has " + type);
        }
    }

    public static void initScreenConfig()
    {
        initConfig(SpecialScreenType.iPhone_X, new SafeArea(61, 0));
        initConfig(SpecialScreenType.iPhone_XS, new SafeArea(61, 0));
        initConfig(SpecialScreenType.iPhone_XS_MAX, new SafeArea(61, 0));
    }

    public void AdaptScreen() => ProcessSpecialScreen(GetScreenType());

    /// <summary>The cached safe area with this adapter's offsets (only where there is a top inset).</summary>
    public void ProcessSpecialScreen(SpecialScreenType screenType)
    {
        // SafeArea is a struct, so this is a copy: the offsets added below stay with this adapter
        // and do not accumulate in the shared cache.
        var safeArea = GetScreenSafeArea();
        if (safeArea.leftTop > 0f)
        {
            safeArea.leftTop += fullScreenAdapterOffsetTop;
            safeArea.rightBottom += fullScreenAdapterOffsetBottom;
        }

        ProcessSpecialScreen(screenType, safeArea);
    }

    /// <summary>
    /// Implementations must tolerate repeated calls, since creation, enabling, the first frame and
    /// SetScreenType can each trigger one. Compute from saved starting values instead of adding to
    /// the current ones.
    /// </summary>
    public abstract void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea);

    /// <summary>
    /// Clears the measured flag together with the insets; if the flag stayed set, GetScreenSafeArea
    /// would keep returning the zeroed value without measuring.
    /// </summary>
    internal static void ResetForTests()
    {
        screenSafeArea = default;
        initSafeArea = false;
        config = [];
        s_screenType = SpecialScreenType.Unknow;
    }

    /// <summary>
    /// Runs whatever fullScreenAdapterUpdate says; the other two hooks only add further passes.
    /// </summary>
    protected override void OnCreated() => AdaptScreen();

    protected override void OnEnabled()
    {
        if (fullScreenAdapterUpdate == ScreenAdapterUpdateType.OnEnabled)
        {
            AdaptScreen();
        }
    }

    protected override void OnFirstFrame()
    {
        if (fullScreenAdapterUpdate == ScreenAdapterUpdateType.OnFirstFrame)
        {
            AdaptScreen();
        }
    }

    private static void AddDebugItems(DebugCanvas canvas)
    {
        // The toggle's initial state comes from the type current when the canvas opens. Switching
        // it off selects Normal, not the type the device reported.
        canvas.AddDebugToggle("适配/iPhone X", GetScreenType() == SpecialScreenType.iPhone_X,
            on => SetScreenTypeByDebugCanvas(canvas, on ? SpecialScreenType.iPhone_X : SpecialScreenType.Normal));
        canvas.AddDebugToggle("适配/iPhone XS MAX", GetScreenType() == SpecialScreenType.iPhone_XS_MAX,
            on => SetScreenTypeByDebugCanvas(canvas, on ? SpecialScreenType.iPhone_XS_MAX : SpecialScreenType.Normal));
    }

    /// <summary>Insets in design units: at the top (the notch) and at the bottom.</summary>
    public struct SafeArea
    {
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
        public float leftTop;
        public float rightBottom;
#pragma warning restore CA1051, IDE1006

        public SafeArea(int left, int right)
        {
            leftTop = left;
            rightBottom = right;
        }

        public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"[SafeArea] leftTop {leftTop}, rightBottom {rightBottom}");
    }
}
