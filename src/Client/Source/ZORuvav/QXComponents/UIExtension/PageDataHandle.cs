using System.Text.Json.Nodes;
using Engine;

namespace ZORuvav;

public enum PageMoveType
{
    Next = 0,
    Last = 1,
}

/// <summary>One page of the paging carousel as the script layer fills it.</summary>
public class PageDataHandle
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public JsonNode? jsonData;
    public Action<JsonNode?>? clickAction;
    public Action<SceneObject, JsonNode?>? boxAction;
    public string? price;
    public bool isAd;
    public bool isFree;

    /// <summary>Remaining countdown seconds.</summary>
    public int time;
    public string? tipText;

    /// <summary>For free pages: 0 the poster look, anything else the banner look.</summary>
    public int gtype;
#pragma warning restore CA1051, IDE1006

    public void Init()
    {
    }
}
