/*
 * A state is a named list of nodes, and switching to it hides the nodes of all states before
 * showing its own. That order lets a node belong to several states: if both "a" and "b" list it,
 * it is switched off and then on again.
 */
using Engine;

namespace ZORuvav.PSUIImport;

/// <summary>Named visibility states of imported template nodes; at most one is current.</summary>
public class TemplateContentManager : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Authored field.
    public List<StatedNodeCollection> states = [];
#pragma warning restore CA1051, CA1002, IDE1006

    private string? _currentState;

    public string? CurrentState => _currentState;

#pragma warning disable IDE1006 // The script layer's name.
    /// <summary>
    /// The first state with exactly this name wins; an unknown name gives null, which
    /// SetStateActive ignores.
    /// </summary>
    public StatedNodeCollection? getState(string state) => states.Find(s => s.state == state);
#pragma warning restore IDE1006

    public void SetStateActive(string state, bool active) => SetStateActive(getState(state), active);

    public void SetStateActive(StatedNodeCollection? collection, bool active)
    {
        if (collection is null)
        {
            return;
        }

        foreach (var node in collection.nodeList)
        {
            if (node.Exists())
            {
                node.SceneObject.SetActive(active);
            }
        }
    }

    public void ResetState()
    {
        _currentState = null;
        foreach (var s in states)
        {
            SetStateActive(s, false);
        }
    }

    public void SwitchState(string state)
    {
        ResetState();
        SetStateActive(state, true);
        // Set last, because ResetState clears it; the name is kept even when no state matches it.
        _currentState = state;
    }
}
