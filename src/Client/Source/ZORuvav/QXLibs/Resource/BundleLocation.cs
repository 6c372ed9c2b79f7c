namespace ZORuvav;

/// <summary>Where a bundle is read from.</summary>
public enum BundleLocation
{
    /// <summary>Whichever catalogue describes it first.</summary>
    Auto = 0,

    /// <summary>The package.</summary>
    Internal = 1,

    /// <summary>The update folder.</summary>
    External = 2,

    /// <summary>An additional or cloud folder.</summary>
    Additional = 3,
}
