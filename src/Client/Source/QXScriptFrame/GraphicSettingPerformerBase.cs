namespace RORariduv;

/// <summary>Base of the graphics performer: the current one answers whether level-bound objects show.</summary>
public abstract class GraphicSettingPerformerBase
{
    /// <summary>The performer made last; null until one is made.</summary>
    public static GraphicSettingPerformerBase? Instance { get; protected set; }

    public abstract bool QueryActivityByGraphicLevel(GraphicLevelBehaviour behaviour);
}
