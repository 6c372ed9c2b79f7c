using System.Buffers;
using System.Reflection;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// An object in a scene: a transform, a list of components, an active flag, tag and layer.
/// A new scene object is a root of the active scene. Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private int _layer;
    private Scene? _scene;

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, detached: false)
    {
    }

    /// <summary>Creates an active root object in the active scene and adds the given component types in order.</summary>
    public SceneObject(string name, params Type[] components)
        : this(name, detached: false)
    {
        ArgumentNullException.ThrowIfNull(components);
        foreach (var t in components)
        {
            AddComponent(t);
        }
    }

    internal SceneObject(string name, bool detached)
    {
        Name = name ?? string.Empty;
        Transform = new Transform { SceneObject = this };
        _components.Add(Transform);
        if (!detached)
        {
            _scene = SceneManager.SceneForNewObjects;
            _scene.Roots.Add(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>The transform; a <see cref="RectTransform"/> once one was added.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The local active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it sits in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get;
        private set
        {
            field = value;
            foreach (var c in _components)
            {
                c.ObjectActive = value;
            }
        }
    }

    /// <summary>The tag; setting an undefined tag throws <see cref="ArgumentException"/>.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (!TagsAndLayers.IsTagDefined(value))
            {
                throw new ArgumentException("Tag: " + value + " is not defined.", nameof(value));
            }

            _tag = value;
        }
    }

    /// <summary>The layer, 0..31; other values throw <see cref="ArgumentOutOfRangeException"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public HideFlags HideFlags { get; set; }

    /// <summary>The scene the object's root belongs to; null once destroyed or while detached.</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    /// <summary>Number of components, transform included.</summary>
    public int ComponentCount => _components.Count;

    internal bool Destroying { get; set; }

    internal Scene? RootScene
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>First active object named <paramref name="name"/> in the loaded scenes; a path "a/b" walks children.</summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = name.StartsWith('/') ? name[1..] : name;
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var scene in SceneManager.LoadedScenesForSearch())
        {
            foreach (var root in scene.Roots)
            {
                if (slash < 0)
                {
                    var hit = FindActiveByName(root, first);
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
                else if (string.Equals(root.Name, first, StringComparison.Ordinal) && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>First active object with the tag. Throws <see cref="ArgumentException"/> for an undefined tag.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        if (!TagsAndLayers.IsTagDefined(tag))
        {
            throw new ArgumentException("Tag: " + tag + " is not defined.", nameof(tag));
        }

        var nodes = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenesForSearch())
        {
            foreach (var root in scene.Roots)
            {
                nodes.Clear();
                root.CollectSubtree(nodes, includeInactive: false);
                foreach (var n in nodes)
                {
                    if (string.Equals(n._tag, tag, StringComparison.Ordinal))
                    {
                        return n;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Components of type T on active objects of the loaded scenes, in tree order.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : class
    {
        var result = new List<T>();
        var nodes = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenesForSearch())
        {
            foreach (var root in scene.Roots)
            {
                nodes.Clear();
                root.CollectSubtree(nodes, includeInactive: false);
                foreach (var n in nodes)
                {
                    n.CollectComponents(result);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// Keeps the tree of <paramref name="obj"/> (a scene object or component; its root is taken) alive
    /// across single-mode scene loads.
    /// </summary>
    public static void KeepAcrossSceneLoads(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null || so.IsDestroyed)
        {
            return;
        }

        var root = so.Transform.Root.SceneObject;
        SceneManager.MoveRootToScene(root, SceneManager.KeepScene);
    }

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the local active flag. Activation runs the pending creation and enabling hooks of the subtree,
    /// parents first; deactivation calls OnDisabled and stops routines hosted on the subtree.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a component of type T. On an object active in the hierarchy OnCreated and OnEnabled run inside the call.</summary>
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>; see <see cref="AddComponent{T}"/>. A second graphic is refused: null, with a console error.</summary>
    /// <exception cref="ArgumentException">type is not a concrete component type.</exception>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (type == typeof(Transform))
        {
            return Transform;
        }

        if (type == typeof(RectTransform))
        {
            return Transform as RectTransform ?? ConvertToRectTransform();
        }

        if (typeof(UI.Graphic).IsAssignableFrom(type) && GetComponent<UI.Graphic>() is { } existing)
        {
            // One graphic per object: the second is refused, as the engine says on its console.
            EngineLog.Error("Can't add component '" + type.Name + "' to " + Name + " because it already has a graphic (" + existing.GetType().Name + ")");
            return null!;
        }

        var c = CreateComponent(type);
        if (ActiveInHierarchy)
        {
            Lifecycle.Awaken(c);
        }

        return c;
    }

    /// <summary>First component of type T (add order), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>First component of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All components of type T in add order.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectComponents(results);
    }

    /// <summary>First T on this object or below, depth-first, self first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var hit = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>All T on this object and below, depth-first, self first, sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Appends all T on this object and below to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>First T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
            {
                continue;
            }

            var hit = so.GetComponent<T>();
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls method <paramref name="methodName"/> (taking the argument, or nothing) on every component of this
    /// active object. Without receiver and <paramref name="requireReceiver"/> an error is logged.
    /// Exceptions of a receiver are logged.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var received = false;
        if (ActiveInHierarchy)
        {
            foreach (var c in ComponentsSnapshotList())
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                var m = MemberCache.FindMessageMethod(c.GetType(), methodName, argument);
                if (m is null)
                {
                    continue;
                }

                received = true;
                try
                {
                    m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
                }
                catch (TargetInvocationException e)
                {
                    EngineLog.Exception(e.InnerException ?? e);
                }
            }
        }

        if (!received && requireReceiver)
        {
            EngineLog.Error("SendMessage " + methodName + " has no receiver!");
        }
    }

    internal Component CreateComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.SceneObject = this;
        c.ObjectActive = ActiveInHierarchy;
        _components.Add(c);
        TreeChanged();
        return c;
    }

    internal Component ComponentAt(int index) => _components[index];

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        TreeChanged();
    }

    /// <summary>A pooled copy of the component list, null-terminated; give it back with <see cref="ReturnSnapshot"/>.</summary>
    internal Component?[] ComponentsSnapshot()
    {
        var arr = ArrayPool<Component?>.Shared.Rent(_components.Count + 1);
        _components.CopyTo(arr!);
        arr[_components.Count] = null;
        return arr;
    }

    internal static void ReturnSnapshot(Component?[] arr) => ArrayPool<Component?>.Shared.Return(arr, clearArray: true);

    internal List<Component> ComponentsSnapshotList() => [.. _components];

    /// <summary>Pre-order list of this object and its descendants.</summary>
    internal void CollectSubtree(List<SceneObject> into, bool includeInactive)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        into.Add(this);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.CollectSubtree(into, includeInactive);
        }
    }

    /// <summary>Recomputes the hierarchy flags below this object and runs the hooks for what changed.</summary>
    internal void RefreshActive()
    {
        var activated = new List<SceneObject>();
        var deactivated = new List<SceneObject>();
        var parent = Transform.Parent;
        var parentActive = parent is null ? Transform.Root.SceneObject._scene is not null : parent.SceneObject.ActiveInHierarchy;
        UpdateFlags(parentActive, activated, deactivated);
        if (deactivated.Count > 0)
        {
            Lifecycle.DeactivateNodes(deactivated);
        }

        if (activated.Count > 0)
        {
            Lifecycle.ActivateNodes(activated);
        }
    }

    internal void DetachForDestroy()
    {
        if (Transform.Parent is { } p)
        {
            p.RemoveChildInternal(Transform);
            Transform.ParentInternal = null;
        }
        else
        {
            _scene?.Roots.Remove(this);
        }

        _scene = null;
    }

    internal SceneObject InstantiateTree(Transform? parent)
    {
        var copy = ObjectCloner.CloneTree(this);
        copy.Name = Name + "(Clone)";
        if (parent is not null)
        {
            copy.Transform.AttachDetachedRoot(parent);
        }
        else
        {
            var scene = SceneManager.SceneForNewObjects;
            copy._scene = scene;
            scene.Roots.Add(copy);
            copy.RefreshActive();
        }

        return copy;
    }

    /// <summary>The copy of <paramref name="original"/> inside this copied tree.</summary>
    internal Component FindCopyOf(Component original) =>
        ObjectCloner.LastMap is { } map && map.TryGetValue(original, out var c) ? (Component)c : throw new InvalidOperationException("Copy not found.");

    protected internal override void DestroyCore()
    {
        if (IsDestroyed || Destroying)
        {
            return;
        }

        Lifecycle.DestroyTree(this);
    }

    private protected override EngineObject InstantiateCore(Transform? parent) => InstantiateTree(parent);

    private static SceneObject? FindActiveByName(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(node.Name, name, StringComparison.Ordinal))
        {
            return node;
        }

        var t = node.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var hit = FindActiveByName(t.GetChild(i).SceneObject, name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private void CollectComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
    }

    private void UpdateFlags(bool parentActive, List<SceneObject> activated, List<SceneObject> deactivated)
    {
        var now = parentActive && _activeSelf && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            TreeChanged();
            (now ? activated : deactivated).Add(this);
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.UpdateFlags(now, activated, deactivated);
        }
    }

    private RectTransform ConvertToRectTransform()
    {
        var old = Transform;
        var rt = new RectTransform { SceneObject = this, ObjectActive = ActiveInHierarchy };
        rt.TakeOver(old);
        _components[0] = rt;
        TreeChanged();
        Transform = rt;
        old.MarkDestroyed();
        return rt;
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void CopyHeaderFrom(SceneObject other)
    {
        _activeSelf = other._activeSelf;
        _tag = other._tag;
        _layer = other._layer;
        HideFlags = other.HideFlags;
    }
}
