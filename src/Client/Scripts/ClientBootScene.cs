using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Builds the client's part of the boot scene in code: the application object with <see cref="ClientApplication"/>
/// and <see cref="GameContext"/> and its three interface roots (<see cref="Build"/>), and the splash with its
/// logo and the launcher (<see cref="BuildLaunch"/>). Main thread, on a running engine.
/// </summary>
public static class ClientBootScene
{
    /// <summary>Name of the splash's scene object (tagged "SplashTag", removed when the splash closes).</summary>
    public const string SplashObjectName = "Splash";

    /// <summary>Name of the logo object under the splash.</summary>
    public const string CompanyLogoName = "CompanyLogo";

    /// <summary>Name of the launcher's scene object.</summary>
    public const string LauncherObjectName = "GameLanch";

    /// <summary>Stage-type name of the first stage.</summary>
    public const string FirstStage = "LoginStage";

    /// <summary>
    /// Places the application object. Its fields are set before it becomes active, so the application's
    /// creation hook (which makes the system manager) sees them.
    /// </summary>
    public static ClientApplication Build(string firstStage = FirstStage)
    {
        ArgumentNullException.ThrowIfNull(firstStage);

        ClientProcess.BeginRun();

        var root = new SceneObject("ClientApplication");
        root.SetActive(false);

        var context = root.AddComponent<GameContext>();
        context.UICamera = Child(root, "UICamera");
        context.PopList = Child(root, "PopList");
        context.UIList = Child(root, "UIList");

        // The top canvas: tips show only on a screen-space overlay canvas.
        var top = context.UIList.SceneObject;
        top.AddComponent<RectTransform>();
        top.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var topScaler = top.AddComponent<CanvasScaler>();
        topScaler.ReferenceResolution = new System.Numerics.Vector2(1334, 750);
        topScaler.MatchWidthOrHeight = 0.5f;

        // The system pop-up root: its own overlay canvas above the stages' and below the tips, in the reference layout.
        var pops = context.PopList.SceneObject;
        pops.AddComponent<RectTransform>();
        var popCanvas = pops.AddComponent<Canvas>();
        popCanvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        popCanvas.SortingOrder = 50;
        var popScaler = pops.AddComponent<CanvasScaler>();
        popScaler.ReferenceResolution = new System.Numerics.Vector2(1334, 750);
        popScaler.MatchWidthOrHeight = 0.5f;
        pops.AddComponent<RORariduv.QXGraphicRaycaster>();
        context.PopList = pops.Transform;

        var application = root.AddComponent<ClientApplication>();
        application.firstStage = firstStage;
        root.SetActive(true);
        return application;
    }

    /// <summary>
    /// Places the splash (tagged "SplashTag", its logo inactive until the splash shows it) and the launcher.
    /// Called with <see cref="Build"/> in the same frame: every creation call of the boot scene runs before
    /// any first frame, whatever the order.
    /// </summary>
    public static (SplashBehaviour Splash, GameLanch Launcher) BuildLaunch()
    {
        var splash = new SceneObject(SplashObjectName) { Tag = SplashBehaviour.SplashTag };
        splash.SetActive(false);
        var logo = new SceneObject(CompanyLogoName);
        logo.Transform.SetParent(splash.Transform, false);
        logo.SetActive(false);
        var behaviour = splash.AddComponent<SplashBehaviour>();
        behaviour.CompanyLogo = logo;
        splash.SetActive(true);

        var launcher = new SceneObject(LauncherObjectName).AddComponent<GameLanch>();
        return (behaviour, launcher);
    }

    private static Transform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.Transform;
    }
}
