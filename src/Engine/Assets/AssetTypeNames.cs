namespace Engine;

/// <summary>The type names written in bundle tables of contents and the resource index.</summary>
public static class AssetTypeNames
{
    public const string Texture2D = nameof(Engine.Texture2D);
    public const string Sprite = nameof(Engine.Sprite);
    public const string SpriteAtlas = nameof(Engine.SpriteAtlas);
    public const string TextAsset = nameof(Engine.TextAsset);
    public const string AudioClip = nameof(Engine.AudioClip);
    public const string Font = nameof(Engine.Font);
    public const string Mesh = nameof(Engine.Mesh);
    public const string Shader = nameof(Engine.Shader);
    public const string Material = nameof(Engine.Material);
    public const string AnimationClip = nameof(Engine.AnimationClip);
    public const string AnimatorController = nameof(Engine.AnimatorController);
    public const string DataAsset = nameof(Engine.DataAsset);
    public const string BundleManifest = nameof(Engine.BundleManifest);

    /// <summary>A scene-object tree; decoded by the decoder the template layer registers.</summary>
    public const string Template = "Template";
}
