using Engine;

namespace RORariduv;

/// <summary>The process-wide registries of command providers and models, by simple class name. Main thread only.</summary>
public static class ObjectRegistor
{
    static ObjectRegistor() => ProcessState.Register(ResetForTests);

    /// <summary>The command registry: objects implementing <see cref="ICammandProvider"/>.</summary>
    public static ObjectRegistorEntry? CmdObjsResistor { get; set; } = new(typeof(ICammandProvider));

    /// <summary>The model registry: <see cref="ObservableObject"/>s.</summary>
    public static ObjectRegistorEntry? ModelObjsResistor { get; set; } = new(typeof(ObservableObject));

    /// <summary>Starts both registries empty (a new run of the client in this process).</summary>
    internal static void ResetForTests()
    {
        CmdObjsResistor = new ObjectRegistorEntry(typeof(ICammandProvider));
        ModelObjsResistor = new ObjectRegistorEntry(typeof(ObservableObject));
    }
}
