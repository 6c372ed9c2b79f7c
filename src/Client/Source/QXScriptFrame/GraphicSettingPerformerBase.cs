using Engine;

namespace RORariduv;

/// <summary>Base of the graphics performer: the current one answers whether level-bound objects show.</summary>
public abstract class GraphicSettingPerformerBase
{
    static GraphicSettingPerformerBase() => ProcessState.Register(ResetForRun);

    /// <summary>The performer made last; null until one is made.</summary>
    public static GraphicSettingPerformerBase? Instance { get; protected set; }

    internal static void ResetForRun() => Instance = null;

    public abstract bool QueryActivityByGraphicLevel(GraphicLevelBehaviour behaviour);
}
