/*
 * Keeps one scene object that carries the manager's behaviour component. EnsureManagerObject can
 * be called repeatedly, since it creates the object only when s_managerObject does not exist.
 */
using Engine;

namespace ZORuvav;

public static partial class AssetBundleManager
{
    private static SceneObject? s_managerObject;

    /// <summary>The manager's scene object "AssetBundleManager", kept across scene loads; made once.</summary>
    private static void EnsureManagerObject()
    {
        if (s_managerObject.Exists())
        {
            return;
        }

        s_managerObject = new SceneObject("AssetBundleManager");
        SceneObject.KeepAcrossSceneLoads(s_managerObject);
        s_managerObject.AddComponent<AssetBundleManagerBehaviour>();
    }

    internal static void DestroyManagerObjectForTests()
    {
        if (s_managerObject.Exists())
        {
            EngineObject.DestroyImmediate(s_managerObject);
        }

        // Cleared so that the next EnsureManagerObject builds a new object.
        s_managerObject = null;
    }
}
