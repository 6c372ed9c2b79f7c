using Engine.Java;

namespace DeviceSim.ProxyLibrary;

/// <summary>The one instance of a bridge class; its state is guarded by the simulator's lock.</summary>
internal sealed class SimulatedBridge(BridgeShape shape)
{
    public BridgeShape Shape { get; } = shape;

    public JavaProxy? Listener { get; set; }

    public int ListenerSetCount { get; set; }

    public JavaObject? Instance { get; set; }

    public override string ToString() => Shape.ShortName;
}
