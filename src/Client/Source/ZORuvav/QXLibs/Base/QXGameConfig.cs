using Engine;

namespace ZORuvav;

/// <summary>A slot for a game layer's own configuration; bound like <see cref="ZORuvavConfig"/>.</summary>
public partial class QXGameConfig
{
    static QXGameConfig()
    {
        ProcessState.Register(ResetForRun);
        Instance = bindGameConfig(new Priority5());
    }

    /// <summary>The bound game configuration; bound on first use of the class.</summary>
    public static QXGameConfig Instance { get; set; }

    internal static void ResetForRun() => Instance = bindGameConfig(new Priority5());

    /// <summary>The framework's default: an empty configuration.</summary>
    public static QXGameConfig bindGameConfig(PriorityBase priority)
    {
        _ = priority;
        return new QXGameConfig();
    }
}
