using Engine;

namespace ZORuvav;

/// <summary>Marks a world scene: its root and ground plane, set in the scene.</summary>
public class BattleWorldObject : Component
{
    static BattleWorldObject() => ProcessState.Register(static () => Instance = null);

#pragma warning disable CA1051, CA2211 // Scene data.
    public static BattleWorldObject? Instance;

    public SceneObject? WorldRoot;

    public SceneObject? WorldPlane;
#pragma warning restore CA1051, CA2211

    protected override void OnCreated() => Instance = this;
}
