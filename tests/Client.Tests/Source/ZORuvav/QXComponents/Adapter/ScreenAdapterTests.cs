/*
 * Checks how the adapters turn the screen's safe area and aspect ratio into offsets, positions,
 * camera sizes and scale ratios. The constructor sets a 2340 x 1080 screen with a safe height of
 * 1008. The top inset is the missing height times 720 / width: (1080 - 1008) * 720 / 2340 = 22.15,
 * the figure that returns in several asserts. The measurement is kept in static state, so
 * SetScreen resets SpecialScreenAdapter after changing the screen.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using ZORuvav;
using static ZORuvav.SpecialScreenAdapter;

namespace Client.Tests.Adapter;

/// <summary>Safe-area insets, aspect-ratio interpolation and the reference-size utility on chosen screens.</summary>
public sealed class ScreenAdapterTests : EngineFixture, IDisposable
{
    private readonly int _oldWidth = Screen.Width;
    private readonly int _oldHeight = Screen.Height;
    private readonly Rect _oldSafe = Screen.SafeArea;

    public ScreenAdapterTests()
    {
        SpecialScreenAdapter.ResetForTests();
        QXScreenUIScaler.ResetForTests();
        SetScreen(2340, 1080, 1008);
    }

    /// <summary>
    /// A safe height of 600 leaves 480 px, or 147.7 design units, which is cut to 85. The result
    /// also goes to Prefs, which is why Dispose deletes that key.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1008, 22.153847f)]
    [InlineData(2340, 1080, 1080, 0f)]
    [InlineData(2340, 1080, 600, 85f)]
    public void GetScreenSafeArea_TopInsetInDesignUnits_CutAt85AndStored(int width, int height, int safeHeight, float inset)
    {
        SetScreen(width, height, safeHeight);

        var area = GetScreenSafeArea();

        Assert.Equal(inset, area.leftTop, 3);
        Assert.Equal(0f, area.rightBottom);
        Assert.Equal(inset, Prefs.GetFloat("SAFE_AREA_LEFT_TOP_KEY"), 3);
    }

    /// <summary>
    /// The safe rectangle reaches up to 1125, the full height, yet the inset is 18.62: it comes
    /// from the missing height, (1125 - 1062) * 720 / 2436, not from a gap above the rectangle. Two
    /// adapters are created, and the single log line shows that the measurement is reused.
    /// </summary>
    [Fact]
    public void SafeAreaRootAdapter_IPhoneXProfile_LogsMeasurementOnceAndInsetsTheRoot()
    {
        Screen.SetSize(2436, 1125);
        Screen.SafeArea = new Rect(132, 63, 2172, 1062);

        var root = NewRect("Panel").AddComponent<SafeAreaRootAdapter>();
        NewRect("Other").AddComponent<SafeAreaRootAdapter>();

        var rect = (RectTransform)root.Transform;
        Assert.Equal(0f, rect.OffsetMax.X);
        Assert.Equal(-18.62f, rect.OffsetMax.Y, 2);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        var lines = EngineLog.Captured().Where(e => e.Message.Contains("Screen.safeArea", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.EndsWith("Screen.safeArea (x:132.00, y:63.00, width:2172.00, height:1062.00), ratio 0.2955665,yMax1125,height 1062, Screen.height 1125", lines[0].Message);
    }

    [Fact]
    public void SafeAreaRootAdapter_WithoutRectangle_SetUpDoesNothingAndRestoreWarns()
    {
        var go = new SceneObject("Plain");
        var adapter = go.AddComponent<SafeAreaRootAdapter>();

        adapter.RestoreRootScale();

        Assert.Single(Console("RestoreRootScale RectTransform is null @Plain (Engine.SceneObject)"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A width of 720 makes the design factor 1, so pixels and units agree. The object is inactive
    /// while the offset is set, because the adapter applies it on activation.
    /// </summary>
    [Theory]
    [InlineData(1080, 0f)] // no inset: the offset is skipped
    [InlineData(1060, -30f)] // inset 20 plus 10
    public void OffsetTop_AddedOnlyOverAnInset(int safeHeight, float offsetMaxY)
    {
        SetScreen(720, 1080, safeHeight);
        var go = NewRect("Holder");
        go.SetActive(false);
        var adapter = go.AddComponent<SafeAreaRootAdapter>();
        adapter.fullScreenAdapterOffsetTop = 10f;
        go.SetActive(true);

        Assert.Equal(offsetMaxY, ((RectTransform)go.Transform).OffsetMax.Y, 3);
    }

    /// <summary>
    /// Starting at 100, the title drops to 77.85. Subtracting the inset again on a later enabling
    /// would give 55.69, so the unchanged position proves that the first result is kept.
    /// </summary>
    [Fact]
    public void ScreenElementAdapter_OnEnabled_FirstResultKeptByLaterEnablingsAndSameTypeSwitch()
    {
        var go = NewRect("Title");
        go.SetActive(false);
        ((RectTransform)go.Transform).AnchoredPosition = new Vector2(5, 100);
        var adapter = go.AddComponent<ScreenElementAdapter>();
        adapter.fullScreenAdapterUpdate = ScreenAdapterUpdateType.OnEnabled;
        go.SetActive(true);
        var rect = (RectTransform)go.Transform;
        Assert.Equal(100f - 22.153847f, rect.AnchoredPosition.Y, 3);

        adapter.Enabled = false;
        adapter.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        SetScreenType(SpecialScreenType.iPhone_X);

        Assert.Equal(new Vector2(5, 100f - 22.153847f), rect.AnchoredPosition);
    }

    /// <summary>
    /// The background grows by the inset instead of shrinking, hence the positive sign; the second
    /// enabling must not double it to 44.31.
    /// </summary>
    [Fact]
    public void ScreenBgScaler_Tile_ReachesBackOverTheInsetOnce()
    {
        var go = NewRect("Bg");
        go.SetActive(false);
        go.AddComponent<ScreenBgScaler>().fullScreenAdapterUpdate = ScreenAdapterUpdateType.OnEnabled;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(22.153847f, ((RectTransform)go.Transform).OffsetMax.Y, 3);
    }

    /// <summary>
    /// 1600 x 1000 is 1.6, which lies (1.6 - 1.3333) / (1.7778 - 1.3333) = 0.6 of the way from 4:3
    /// to 16:9, so the size is 6 + (5 - 6) * 0.6 = 5.4.
    /// </summary>
    [Fact]
    public void ScreenAdapterCameraSize_16By10_InterpolatesBetween4By3And16By9()
    {
        Screen.SetSize(1600, 1000);
        var go = new SceneObject("Cam");
        var cam = go.AddComponent<Camera>();
        var adapter = go.AddComponent<ScreenAdapterCameraSize>();
        adapter.size_4_3 = 6f;
        adapter.size_16_9 = 5f;

        Host.Step();

        Assert.Equal(5.4f, cam.OrthographicSize, 4);
    }

    /// <summary>
    /// Angles are interpolated as plain numbers and a negative result is brought to positive: -10
    /// becomes 350, and 30 to 90 at 1.5 gives 30 + 60 * 1.5 = 120.
    /// </summary>
    [Theory]
    [InlineData(-10f, 10f, 0f, 350f)]
    [InlineData(-10f, 10f, 0.5f, 0f)]
    [InlineData(30f, 90f, 1.5f, 120f)] // not clamped
    public void RotationLerp_PerAxisAndPositive(float from, float to, float t, float expected)
    {
        var adapter = new SceneObject("Rot").AddComponent<ScreenAdapterRotationFix>();

        var v = adapter.LerpValue(new Vector3(0, from, 0), new Vector3(0, to, 0), t);

        Assert.Equal(expected, v.Y, 3);
    }

    /// <summary>
    /// Of these screens only the 4:3 one needs scaling. Its ratio is a little below the 0.75 that
    /// 4:3 over exact 16:9 would give, so it can't be rounded. Portrait is refused with a log line,
    /// which must be absent for the landscape rows.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 0f)]
    [InlineData(2048, 1536, true, 0.7496252f)]
    [InlineData(1080, 1920, false, 0f)]
    public void NeedScale_ByScreen(int width, int height, bool needs, float ratio)
    {
        Screen.SetSize(width, height);

        Assert.Equal(needs, QXScreenUIScaler.NeedScale);
        Assert.Equal(ratio, QXScreenUIScaler.widthRatio, 5);
        Assert.Equal(height > width, Console("ScreenUIScaler, width :1080,height:1920 error,do not scale").Any());
    }

    /// <summary>
    /// The ratio is preset to 0.5 so that an untouched value can be told from the 0 of an unscaled
    /// screen.
    /// </summary>
    [Fact]
    public void QXScreenUIScaler_PortraitAtCreation_LogsAndKeepsRatio()
    {
        QXScreenUIScaler.widthRatio = 0.5f;
        Screen.SetSize(1080, 1920);

        new SceneObject("Scaler").AddComponent<QXScreenUIScaler>();

        Assert.Equal(0.5f, QXScreenUIScaler.widthRatio);
        Assert.Single(Console("ScreenUIScaler, width :1080,height:1920 error,do not scale"));
    }

    /// <summary>
    /// The masks start the wrong way round, iPhone_X hidden and the other shown, so switching the
    /// toggle on has to flip both.
    /// </summary>
    [Fact]
    public void DebugToggles_IPhoneXOnThenOff_ShowsItsMaskAndSwitchesTheType()
    {
        _ = GetScreenType();
        var menu = new SceneObject("DebugCanvas");
        var canvas = menu.AddComponent<DebugCanvas>();
        var masks = new SceneObject(node_screen_masks);
        masks.Transform.SetParent(menu.Transform, false);
        foreach (var name in new[] { "iPhone_X", "iPhone_XS_MAX" })
        {
            var mask = new SceneObject(name);
            mask.Transform.SetParent(masks.Transform, false);
            mask.SetActive(name != "iPhone_X");
        }

        // The adapter insets the panel as soon as it is added, so the offset is set back to zero;
        // the later -22.15 then shows that the toggle applied it again.
        var root = NewRect("Panel").AddComponent<SafeAreaRootAdapter>();
        ((RectTransform)root.Transform).OffsetMax = Vector2.Zero;
        // Calls the open handlers directly, which fills canvas.Items; the path filter below leaves
        // out items of other menus.
        foreach (var handler in DebugCanvas.OpenHandlers)
        {
            handler(canvas);
        }

        var toggles = canvas.Items.Where(t => t.Path.StartsWith("适配/", StringComparison.Ordinal)).ToList();
        Assert.Equal([("适配/iPhone X", 0), ("适配/iPhone XS MAX", 0)], toggles.Select(t => (t.Path, t.Index)));
        Assert.All(toggles, t => Assert.Equal(DebugCanvas.DebugItemKind.Toggle, t.Kind));
        var iPhoneX = (Action<bool>)toggles[0].Action!;

        iPhoneX(true);
        Assert.Equal(SpecialScreenType.iPhone_X, GetScreenType());
        Assert.True(masks.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(masks.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal(-22.153847f, ((RectTransform)root.Transform).OffsetMax.Y, 3);

        iPhoneX(false);
        Assert.Equal(SpecialScreenType.Normal, GetScreenType());
        Assert.False(masks.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The screen is restored before the adapters are reset, so no measurement of a test screen is
    /// left for later tests.
    /// </summary>
    void IDisposable.Dispose()
    {
        Host.Dispose();
        Screen.SetSize(_oldWidth, _oldHeight);
        Screen.SafeArea = _oldSafe;
        SpecialScreenAdapter.ResetForTests();
        QXScreenUIScaler.ResetForTests();
        Prefs.DeleteKey("SAFE_AREA_LEFT_TOP_KEY");
        Dispose();
    }

    /// <summary>
    /// The safe area starts at y 0, so height minus safeHeight is the top inset in pixels.
    /// </summary>
    private static void SetScreen(int width, int height, int safeHeight)
    {
        Screen.SetSize(width, height);
        Screen.SafeArea = new Rect(0, 0, width, safeHeight);
        SpecialScreenAdapter.ResetForTests();
    }

    /// <summary>
    /// Anchors stretched over the parent with no size delta make the offsets start at zero, so an
    /// asserted offset comes from the adapter. The object is returned active; a test that must set
    /// adapter fields first has to deactivate it.
    /// </summary>
    private static SceneObject NewRect(string name)
    {
        var go = new SceneObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }
}
