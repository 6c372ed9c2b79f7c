using Engine;

namespace ZORuvav;

/// <summary>
/// Builds the client's part of the boot scene in code: the application object with <see cref="ClientApplication"/>
/// and <see cref="GameContext"/> and its three interface roots. Main thread, on a running engine.
/// </summary>
public static class ClientBootScene
{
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

        var application = root.AddComponent<ClientApplication>();
        application.firstStage = firstStage;
        root.SetActive(true);
        return application;
    }

    private static Transform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.Transform;
    }
}
