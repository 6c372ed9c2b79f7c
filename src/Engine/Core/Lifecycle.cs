/*
 * Takes components through creation, enabling, disabling and destruction, with a flag changed
 * before each hook runs so that a nested call finds the step already taken. Activation goes
 * through Awaken to NotifyEnabled, which puts the component on the frame lists; Disable takes it
 * off again. Tree-wide work runs over snapshots of each object's components, because hooks may
 * change them.
 */
namespace Engine;

/// <summary>The lifecycle rules: creation, enabling, disabling and destruction of components and trees.</summary>
internal static class Lifecycle
{
    /// <summary>OnCreated once, then OnEnabled when enabled; the object is active in the hierarchy.</summary>
    public static void Awaken(Component c)
    {
        if (!c.HasLifecycle || c.IsDestroyed)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            c.DriveCreated();
        }

        // OnCreated may itself have destroyed, disabled or deactivated the component, so all three
        // are read after it. A component held back here stays created, and a later TryEnable goes
        // straight to NotifyEnabled.
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            NotifyEnabled(c);
        }
    }

    /// <summary>
    /// Enabled is not checked for a component already created, so the caller must have set it
    /// first.
    /// </summary>
    public static void TryEnable(Component c)
    {
        if (!c.HasLifecycle || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Created)
        {
            Awaken(c);
            return;
        }

        NotifyEnabled(c);
    }

    public static void Disable(Component c)
    {
        if (!c.EnabledNotified)
        {
            return;
        }

        // Unregistering comes before the hook, so a component that enables itself again inside
        // OnDisabled keeps its new registration.
        c.EnabledNotified = false;
        ComponentRegistry.Unregister(c);
        c.DriveDisabled();
    }

    /// <summary>Hooks for objects that just became active in the hierarchy, parents first.</summary>
    public static void ActivateNodes(List<SceneObject> nodes)
    {
        for (var n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            var comps = node.ComponentsSnapshot();
            try
            {
                foreach (var c in comps)
                {
                    if (c is null)
                    {
                        break;
                    }

                    // Tested for each component, since the hook of an earlier one may have
                    // deactivated or destroyed the object.
                    if (node.ActiveInHierarchy && !node.IsDestroyed && !c.IsDestroyed)
                    {
                        Awaken(c);
                    }
                }
            }
            finally
            {
                // The snapshot goes back even when a hook throws.
                SceneObject.ReturnSnapshot(comps);
            }
        }
    }

    /// <summary>OnDisabled and routine stops for objects that just became inactive in the hierarchy.</summary>
    public static void DeactivateNodes(List<SceneObject> nodes)
    {
        for (var n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            var comps = node.ComponentsSnapshot();
            try
            {
                foreach (var c in comps)
                {
                    if (c is null)
                    {
                        break;
                    }

                    if (!node.ActiveInHierarchy && !c.IsDestroyed)
                    {
                        Disable(c);
                        // Needed apart from Disable, which returns early for a component that was
                        // not enabled but may still have routines.
                        c.StopAllRoutines();
                    }
                }
            }
            finally
            {
                SceneObject.ReturnSnapshot(comps);
            }
        }
    }

    /// <summary>
    /// OnDisabled and OnDestroyed both run while the component is still attached and not yet marked
    /// destroyed.
    /// </summary>
    public static void DestroyComponent(Component c)
    {
        Disable(c);
        c.StopAllRoutines();
        InvokeScheduler.Cancel(c, null);
        if (c.Created)
        {
            c.Created = false;
            c.DriveDestroyed();
        }

        c.SceneObject.RemoveComponentInternal(c);
        c.MarkDestroyed();
    }

    public static void DestroyTree(SceneObject root)
    {
        var nodes = new List<SceneObject>();
        root.CollectSubtree(nodes, includeInactive: true);
        foreach (var node in nodes)
        {
            // The whole tree is flagged before the first hook runs.
            node.Destroying = true;
        }

        // With objects A and B, both are disabled before either gets OnDestroyed, and the tree
        // leaves its parent only after those hooks.
        foreach (var node in nodes)
        {
            DestroyStep(node, 0);
        }

        foreach (var node in nodes)
        {
            DestroyStep(node, 1);
        }

        root.DetachForDestroy();
        foreach (var node in nodes)
        {
            DestroyStep(node, 2);
            node.MarkDestroyed();
        }
    }

    // One pass of a tree's destruction over the object's components as they are at its start (hooks may add or
    // remove some): 0 disables and stops, 1 runs OnDestroyed, 2 marks them destroyed.
    private static void DestroyStep(SceneObject node, int step)
    {
        var comps = node.ComponentsSnapshot();
        try
        {
            foreach (var c in comps)
            {
                if (c is null)
                {
                    break;
                }

                switch (step)
                {
                    case 0:
                        Disable(c);
                        c.StopAllRoutines();
                        InvokeScheduler.Cancel(c, null);
                        break;
                    // A component that never had OnCreated gets no OnDestroyed, nor does one
                    // destroyed by an earlier hook.
                    case 1 when c.Created && !c.IsDestroyed:
                        c.Created = false;
                        c.DriveDestroyed();
                        break;
                    case 2:
                        c.MarkDestroyed();
                        break;
                }
            }
        }
        finally
        {
            SceneObject.ReturnSnapshot(comps);
        }
    }

    private static void NotifyEnabled(Component c)
    {
        // A second pass would add the component to the frame lists twice, as they do not check for
        // duplicates.
        if (c.EnabledNotified)
        {
            return;
        }

        c.EnabledNotified = true;
        ComponentRegistry.Register(c);
        c.DriveEnabled();
    }
}
