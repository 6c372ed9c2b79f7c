using Engine;

namespace ZORuvav;

/// <summary>Directly referenced objects under one name, set up with the scene.</summary>
public class TypedAssetList
{
    public string assetName { get; set; } = string.Empty;

    public List<EngineObject> objectList { get; } = [];
}
