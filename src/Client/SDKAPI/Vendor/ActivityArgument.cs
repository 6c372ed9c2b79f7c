/// <summary>Where a vendor call hands the activity to Java.</summary>
internal enum ActivityArgument
{
    /// <summary>Not passed.</summary>
    None,

    /// <summary>Before the call's own arguments.</summary>
    First,

    /// <summary>After the call's own arguments.</summary>
    Last,
}
