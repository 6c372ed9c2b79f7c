using Engine;
using Engine.UI;
using RORariduv;
using ZORuvav;

/// <summary>The sample's two screens: it shows its state on them and moves between the login and main stages.</summary>
public static partial class Main
{
    private const string LoginStage = "LoginStage";
    private const string MainSceneStage = "MainSceneStage";

    /// <summary>The login panel's view, once handed over.</summary>
    public static SceneObject? LoginPanel { get; private set; }

    /// <summary>The wallet the login panel shows; one for the module's life.</summary>
    public static SampleWallet Wallet { get; } = new();

    // Held here: the command registry only refers to it weakly.
    private static readonly SampleWalletCommands s_walletCommands = new(Wallet);

    /// <summary>The main scene panel's view, once handed over.</summary>
    public static SceneObject? MainScenePanel { get; private set; }

    /// <summary>Presses the login panel's button as a player would (for tests and tools).</summary>
    public static void PressLogin() => ShowStage(MainSceneStage);

    /// <summary>Presses the main scene panel's way back (for tests and tools).</summary>
    public static void PressBack() => ShowStage(LoginStage);

    private static void TakePanel(string className, SceneObject? view)
    {
        if (view is null || !view.Exists())
        {
            return;
        }

        switch (className)
        {
            case "LoginPanelBehaviour":
                LoginPanel = view;
                Wire(view, "LoginButton", PressLogin);
                QXUIBehaviour.GetChildComponent<ZORuvav.Item.ImageText>(view.Transform, "Version")?.SetValue(ModuleVersion);
                BindWallet(view);
                break;
            case "MainSceneBehaviour":
                MainScenePanel = view;
                Wire(view, "BackButton", PressBack);
                FillMainScene(view);
                break;
            default:
                return;
        }

        var status = QXUIBehaviour.GetChildComponent<Text>(view.Transform, "Status");
        if (status is not null)
        {
            status.TextValue = "Script layer: module " + ModuleVersion + " on stage " + (StageName ?? "-") + "\n已加载";
        }
    }

    // The panel hands the wallet to its binders; the buttons find the commands by class name in the registry.
    private static void BindWallet(SceneObject view)
    {
        if (ObjectRegistor.CmdObjsResistor is { } commands
            && commands.GetInstance<ICammandProvider>(nameof(SampleWalletCommands)) != s_walletCommands)
        {
            commands.AddInstance(s_walletCommands);
        }

        view.GetComponentInParent<UIPanel>()?.SetBindersModel(Wallet);
    }

    private static void Wire(SceneObject view, string buttonName, Action press)
    {
        var button = QXUIBehaviour.GetChildComponent<Button>(view.Transform, buttonName);
        button?.OnClick.AddListener(() =>
        {
            Record("Click(" + buttonName + ")");
            press();
        });
    }

    private static void ShowStage(string stage)
    {
        Record("ShowScriptStage(" + stage + ")");
        ScriptGameSystem.Instance?.ShowScriptStage(stage, true);
    }
}
