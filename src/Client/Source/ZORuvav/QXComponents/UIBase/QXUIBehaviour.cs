using System.Reflection;
using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// Base of panels and pop-up layouts: at creation it binds its properties marked <see cref="UIObjectAttribute"/>
/// to the named objects below it, and offers the child lookups panels use. Main thread only.
/// </summary>
public class QXUIBehaviour : QXRegistBehaviour
{
    private const BindingFlags AllProperties = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The properties of <see cref="QXUIBehaviour"/> itself and its bases, which binding leaves out.</summary>
    protected static readonly PropertyInfo[] basedPropertyArr = typeof(QXUIBehaviour).GetProperties(AllProperties);

    /// <summary>False until the first binding against the component's own scene object.</summary>
    protected bool propertyInited { get; set; }

    /// <summary>Binds the marked properties against the component's own scene object, once.</summary>
    public void InitObjectProperty()
    {
        if (propertyInited)
        {
            return;
        }

        propertyInited = true;
        InitObjectProperty(this, SceneObject);
    }

    /// <summary>
    /// Sets every property of <paramref name="obj"/> marked <see cref="UIObjectAttribute"/> to the object of that
    /// name found below <paramref name="root"/> (or its component of the property's type). Properties whose
    /// object is not found stay unchanged. For a live <see cref="QXUIBehaviour"/> the base class's own
    /// properties are left out.
    /// </summary>
    public static void InitObjectProperty(object? obj, SceneObject? root)
    {
        if (obj is null || !root.Exists())
        {
            return;
        }

        var exclude = obj is QXUIBehaviour behaviour && behaviour.Exists() ? basedPropertyArr : null;
        AssignSceneObjectProperty(obj, root!, exclude);
    }

    /// <summary>
    /// Binds the marked properties of <paramref name="obj"/>, except <paramref name="excludeProps"/>, by hierarchy
    /// search below <paramref name="root"/>.
    /// </summary>
    public static void AssignSceneObjectProperty(object obj, SceneObject root, PropertyInfo[]? excludeProps)
    {
        ArgumentNullException.ThrowIfNull(root);
        Assign(obj, excludeProps, name => FindTransform(root.Transform, name)?.SceneObject);
    }

    /// <summary>Binds the marked properties of <paramref name="obj"/>, except <paramref name="excludeProps"/>, by name lookup in <paramref name="list"/>.</summary>
    public static void AssignSceneObjectProperty(object obj, IReadOnlyList<SceneObject?> list, PropertyInfo[]? excludeProps) =>
        Assign(obj, excludeProps, name => FindSceneObjectByName(name, list));

    /// <summary>The first entry of <paramref name="list"/> that exists and is named exactly <paramref name="name"/>; null when none.</summary>
    public static SceneObject? FindSceneObjectByName(string name, IReadOnlyList<SceneObject?>? list)
    {
        if (list is null)
        {
            return null;
        }

        foreach (var so in list)
        {
            if (so.Exists() && string.Equals(so!.Name, name, StringComparison.Ordinal))
            {
                return so;
            }
        }

        return null;
    }

    /// <summary>
    /// The transform named <paramref name="name"/> below <paramref name="root"/>: the direct lookup first (a plain
    /// name matches a direct child, "a/b" is a path; inactive children count), then each child's subtree in
    /// sibling order. <paramref name="root"/> itself is never compared; null when not found.
    /// </summary>
    public static Transform? FindTransform(Transform? root, string name)
    {
        if (root is null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        var direct = root.Find(name);
        if (direct is not null)
        {
            return direct;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            var hit = FindTransform(root.GetChild(i), name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The scene object of <see cref="FindTransform"/>, or null.</summary>
    public static SceneObject? GetChild(Transform? root, string name) => FindTransform(root, name)?.SceneObject;

    /// <summary>The scene object named <paramref name="name"/> below this component, or null.</summary>
    public SceneObject? GetChild(string name) => GetChild(Transform, name);

    /// <summary>The component T of the object found below <paramref name="root"/>; null when the object is missing or gone.</summary>
    public static T? GetChildComponent<T>(Transform? root, string name)
        where T : Component
    {
        var so = GetChild(root, name);
        return so.Exists() ? so!.GetComponent<T>() : null;
    }

    /// <summary>The component T of the object named <paramref name="name"/> below this component, or null.</summary>
    public T? GetChildComponent<T>(string name)
        where T : Component => GetChildComponent<T>(Transform, name);

    /// <summary>
    /// Sets <paramref name="model"/> on every <see cref="QXModelBinder"/> below this component (inactive ones
    /// included) whose <see cref="QXBindingContext.ModelFullName"/> names the model's class or one of its bases.
    /// </summary>
    public void SetBindersModel(IObservableModel? model)
    {
        if (model is null)
        {
            return;
        }

        var type = model.GetType();
        foreach (var binder in SceneObject.GetComponentsInChildren<QXModelBinder>(true))
        {
            if (IsSameModel(binder.ModelFullName, type))
            {
                binder.Model = model;
            }
        }
    }

    /// <summary>
    /// True when <paramref name="setModelType"/> or one of its bases has the full name
    /// <paramref name="binderModelFullName"/>; the root of all types is never compared.
    /// </summary>
    public static bool IsSameModel(string? binderModelFullName, Type? setModelType)
    {
        for (var t = setModelType; t is not null && t.BaseType is not null; t = t.BaseType)
        {
            if (string.Equals(t.FullName, binderModelFullName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Enters the command object registry (when it exists), then binds the marked properties once.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        InitObjectProperty();
    }

    // The same property seen through another type is another PropertyInfo object, so compare the declaration.
    private static bool IsExcluded(PropertyInfo p, PropertyInfo[]? excludeProps) =>
        excludeProps is not null && Array.Exists(excludeProps, e => e.MetadataToken == p.MetadataToken && e.Module == p.Module);

    private static void Assign(object obj, PropertyInfo[]? excludeProps, Func<string, SceneObject?> find)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var prop in obj.GetType().GetProperties(AllProperties))
        {
            if (IsExcluded(prop, excludeProps) || prop.GetCustomAttribute<UIObjectAttribute>() is not { } attribute || !prop.CanWrite)
            {
                continue;
            }

            var found = find(attribute.ObjectName);
            if (found is null)
            {
                continue;
            }

            var target = prop.GetMethod?.IsStatic == true || prop.SetMethod?.IsStatic == true ? null : obj;
            if (prop.PropertyType == typeof(SceneObject))
            {
                prop.SetValue(target, found);
            }
            else if (typeof(Component).IsAssignableFrom(prop.PropertyType))
            {
                prop.SetValue(target, found.GetComponent(prop.PropertyType));
            }
        }
    }
}
