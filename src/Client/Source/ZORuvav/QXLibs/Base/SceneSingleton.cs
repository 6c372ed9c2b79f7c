using Engine;

/// <summary>
/// A component of which one instance lives, across scene loads. <see cref="instance"/> finds or makes it;
/// a second one destroys its own scene object at creation. Main thread only.
/// </summary>
/// <typeparam name="T">The subclass itself.</typeparam>
public class SceneSingleton<T> : Component
    where T : SceneSingleton<T>
{
    private static T? s_instance;

    /// <summary>
    /// The live instance: the first active T in the loaded scenes, or a new one on a new scene object
    /// (named after T, not saved, never swept as unused).
    /// </summary>
#pragma warning disable CA1000 // Per-type instance accessor.
    public static T instance
#pragma warning restore CA1000
    {
        get
        {
            if (!s_instance.Exists())
            {
                var found = SceneObject.FindObjectsOfType<T>();
                if (found.Length > 0)
                {
                    s_instance = found[0];
                }
                else
                {
                    var so = new SceneObject();
                    var added = so.AddComponent<T>();
                    so.HideFlags = HideFlags.DontSave;
                    so.Name = typeof(T).Name;
                    s_instance = added;
                }
            }

            return s_instance!;
        }
    }

    /// <summary>Keeps the scene object across scene loads; a second instance destroys its own scene object.</summary>
    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        if (s_instance.Exists() && !ReferenceEquals(s_instance, this))
        {
            Destroy(SceneObject);
        }
        else
        {
            s_instance = (T)this;
        }
    }
}
