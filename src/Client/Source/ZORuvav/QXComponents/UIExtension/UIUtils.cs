using Engine;

namespace RORariduv;

public static class UIUtils
{
    /// <summary>Activates or deactivates <paramref name="obj"/> when it exists.</summary>
    public static void SetActive(SceneObject? obj, bool on)
    {
        if (obj.Exists())
        {
            obj!.SetActive(on);
        }
    }
}
