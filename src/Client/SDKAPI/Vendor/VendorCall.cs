/// <summary>
/// One row of a vendor table: the Java method (null: the call only registers the listener), when the
/// listener is registered, whether nothing happens without the activity, and where the activity goes among
/// the Java arguments.
/// </summary>
internal sealed record VendorCall(string? Method, ListenerStep Listener, bool NeedsActivity, ActivityArgument Activity)
{
    /// <summary>A call with only its own arguments: no listener, no activity.</summary>
    public static VendorCall Plain(string method) => new(method, ListenerStep.None, false, ActivityArgument.None);
}
