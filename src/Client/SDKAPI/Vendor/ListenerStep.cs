/// <summary>When an Android vendor call makes sure the bridge has the adapter's listener.</summary>
internal enum ListenerStep
{
    /// <summary>The call needs no listener.</summary>
    None,

    /// <summary>Right after the bridge is fetched, before the activity is asked for.</summary>
    First,

    /// <summary>Only once the bridge and the activity are both there.</summary>
    AfterChecks,
}
