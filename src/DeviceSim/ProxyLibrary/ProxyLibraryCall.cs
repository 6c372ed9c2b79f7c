namespace DeviceSim.ProxyLibrary;

/// <summary>One traced call into the simulated library.</summary>
/// <param name="Bridge">The class in short dotted form, e.g. "util.UtilsFunction", or the player class's full name.</param>
/// <param name="Method">The method or static field.</param>
/// <param name="Args">The arguments as text: "activity", "listener:" + interface, null, or the text itself.</param>
/// <param name="ThreadId">Managed id of the calling thread.</param>
public sealed record ProxyLibraryCall(string Bridge, string Method, IReadOnlyList<string?> Args, int ThreadId)
{
    public override string ToString() => Bridge + "." + Method + "(" + string.Join(", ", Args.Select(a => a ?? "null")) + ")";
}
