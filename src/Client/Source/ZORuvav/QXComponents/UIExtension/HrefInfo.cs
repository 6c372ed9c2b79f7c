using Engine;

/// <summary>A link of a <see cref="LinkImageText"/>: its vertex range in the laid-out text and the boxes it covers.</summary>
public class HrefInfo
{
#pragma warning disable CA1051, CA1002, IDE1006 // Fields as the script layer sees them.
    /// <summary>Quad-list vertex index of the link's first visible character.</summary>
    public int startIndex;

    /// <summary>Quad-list vertex index of the link's last visible vertex.</summary>
    public int endIndex;

    public string name = string.Empty;

    public List<Rect> boxes = [];
#pragma warning restore CA1051, CA1002, IDE1006
}
