namespace DeviceSim;

/// <summary>One traced event of the simulated Java runtime.</summary>
/// <param name="Kind">"static", "getstatic", "new", "call", "get", "findclass", "attach" or "detach".</param>
public sealed record JavaCallRecord(string Kind, string ClassName, string Member, IReadOnlyList<object?> Args, int ThreadId, string? Failure);
