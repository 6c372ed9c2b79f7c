/*
 * Tracks the registered toggles and turns the others off when one reports that it went on.
 * Toggle.Set calls NotifyToggleOn for that, and asks IsRegistered and AnyOtherOn before it lets a
 * toggle go off, so the rule behind AllowSwitchOff is enforced there.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>When false one toggle always stays on.</summary>
    public bool AllowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        // Runs lazily over the live list: registering or unregistering a toggle during the
        // enumeration makes it throw, so copy the result first if the loop body may do that.
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                yield return t;
            }
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Lifted for the loop because Toggle.Set would otherwise refuse to turn off the last
        // toggle that is on, leaving one selected.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }

        AllowSwitchOff = old;
    }

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        // Works on a copy, since a listener run by the change may enable, disable or regroup
        // toggles and so alter the list.
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn)
            {
                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }

        AllowSwitchOff = old;
    }

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsRegistered(Toggle toggle) => _toggles.Contains(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn)
            {
                return true;
            }
        }

        return false;
    }
}
