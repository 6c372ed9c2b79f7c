using Engine;
using Engine.UI;

/// <summary>One link of a <see cref="HyperText"/>: where its characters are and the boxes they cover.</summary>
public class HyperTextInfo
{
#pragma warning disable CA1051, CA1002, IDE1006 // Fields as the script layer sees them.
    public string key = string.Empty;
    public string value = string.Empty;
    public Color color;

    /// <summary>Index in the displayed text where the link's colour tag starts.</summary>
    public int startIndex;

    /// <summary>Index of the link's first visible character.</summary>
    public int index;

    public int length;

    /// <summary>The link's boxes in the text's local space, one per text line.</summary>
    public List<Rect> rectList = [];

    public List<Image> lineList = [];
#pragma warning restore CA1051, CA1002, IDE1006

    /// <summary>Shortest distance (dx + dy) from the point to a box that lies within <paramref name="border"/> on both axes; the largest float when none does.</summary>
    public float Distance(float x, float y, float border)
    {
        float best = float.MaxValue;
        foreach (var r in rectList)
        {
            float dx = x < r.XMin ? r.XMin - x : x > r.XMax ? x - r.XMax : 0f;
            float dy = y < r.YMin ? r.YMin - y : y > r.YMax ? y - r.YMax : 0f;
            if ((dx != 0f && dx >= border) || (dy != 0f && dy >= border))
            {
                continue;
            }

            best = MathF.Min(best, dx + dy);
        }

        return best;
    }
}
