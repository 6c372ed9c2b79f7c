/*
 * Names the common asset types so that callers need not write type arguments. The callback loads
 * go through LoadAsset, the background one through LoadAssetBackground, and both return a handle
 * that may still be loading. The forms ending in Sync go through LoadAssetSync, take no callback
 * and load before they return. None of them asks for a cacheable handle; a caller that wants one
 * uses the generic method directly. LoadTypedAssetObject picks the type argument at run time and
 * passes the engine-object callback on through Forward.
 */
using Engine;

namespace ZORuvav;

public partial class AssetService
{
    public LoadedAsset? LoadAssetObject(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadAssetSceneObject(string bundlePath, string assetName, AssetLoadCallback<SceneObject>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadTexture2DAsset(string bundlePath, string assetName, AssetLoadCallback<Texture2D>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadTextAsset(string bundlePath, string assetName, AssetLoadCallback<TextAsset>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadSpriteAsset(string bundlePath, string assetName, AssetLoadCallback<Sprite>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadMeshAsset(string bundlePath, string assetName, AssetLoadCallback<Mesh>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadAudioAsset(string bundlePath, string assetName, AssetLoadCallback<AudioClip>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadSpriteAtlasAsset(string bundlePath, string assetName, AssetLoadCallback<SpriteAtlas>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    /// <summary>
    /// Waits in the low-priority list unless the asset is loaded or already requested;
    /// LoadAssetBackground has no cacheable argument and makes its handle with false.
    /// </summary>
    public LoadedAsset? LoadAssetObjectBackGround(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb) => LoadAssetBackground(bundlePath, assetName, cb);

    public LoadedAsset? LoadObjectAssetSync(string bundlePath, string assetName) => LoadAssetSync<EngineObject>(bundlePath, assetName, false);

    public LoadedAsset? LoadSceneObjectAssetSync(string bundlePath, string assetName) => LoadAssetSync<SceneObject>(bundlePath, assetName, false);

    public LoadedAsset? LoadTexture2DAssetSync(string bundlePath, string assetName) => LoadAssetSync<Texture2D>(bundlePath, assetName, false);

    public LoadedAsset? LoadTextAssetSync(string bundlePath, string assetName) => LoadAssetSync<TextAsset>(bundlePath, assetName, false);

    public LoadedAsset? LoadSpriteAssetSync(string bundlePath, string assetName) => LoadAssetSync<Sprite>(bundlePath, assetName, false);

    public LoadedAsset? LoadMeshAssetSync(string bundlePath, string assetName) => LoadAssetSync<Mesh>(bundlePath, assetName, false);

    public LoadedAsset? LoadAudioAssetSync(string bundlePath, string assetName) => LoadAssetSync<AudioClip>(bundlePath, assetName, false);

    public LoadedAsset? LoadSpriteAtlasAssetSync(string bundlePath, string assetName) => LoadAssetSync<SpriteAtlas>(bundlePath, assetName, false);

    /// <summary>Loads by a runtime type; the callback gets the asset as an engine object.</summary>
    /// <exception cref="NotSupportedException">The type is none of the supported asset types.</exception>
    public LoadedAsset? LoadTypedAssetObject(string bundlePath, string assetName, Type type, AssetLoadCallback<EngineObject>? cb)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The callback already has the delegate type this road needs, so it is passed on as it is,
        // without the extra delegate that Forward makes.
        if (type == typeof(EngineObject))
        {
            return LoadAssetObject(bundlePath, assetName, cb);
        }

        // The comparison is exact: a type derived from Texture2D, say, does not match its case and
        // ends in the exception, which is thrown before a handle is taken or a request queued.
        return type switch
        {
            _ when type == typeof(SceneObject) => Forward<SceneObject>(bundlePath, assetName, cb),
            _ when type == typeof(Texture2D) => Forward<Texture2D>(bundlePath, assetName, cb),
            _ when type == typeof(TextAsset) => Forward<TextAsset>(bundlePath, assetName, cb),
            _ when type == typeof(Sprite) => Forward<Sprite>(bundlePath, assetName, cb),
            _ when type == typeof(Mesh) => Forward<Mesh>(bundlePath, assetName, cb),
            _ when type == typeof(AudioClip) => Forward<AudioClip>(bundlePath, assetName, cb),
            _ when type == typeof(SpriteAtlas) => Forward<SpriteAtlas>(bundlePath, assetName, cb),
            _ => throw new NotSupportedException("LoadTypedAssetObject: type not supported: " + type.FullName),
        };
    }

    /// <summary>
    /// Invoke wraps the callback in a new delegate whose runtime type is the callback of T. Passing
    /// cb itself would compile by contravariance but keep the engine-object delegate type, and
    /// joining it by += to callbacks of the exact type would throw. A null callback stays null,
    /// since taking Invoke from it would fail.
    /// </summary>
    private LoadedAsset? Forward<T>(string bundlePath, string assetName, AssetLoadCallback<EngineObject>? cb)
        where T : EngineObject =>
        LoadAsset<T>(bundlePath, assetName, cb is null ? null : cb.Invoke, false);
}
