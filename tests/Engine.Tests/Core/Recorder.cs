/*
 * Shares one static log between all instances, so its order shows how hooks of different objects
 * interleave; tests clear it before comparing. OnFrame logs before it runs OnFrameAction, so the
 * entry stands even if the action throws.
 */
namespace Engine.Tests.Core;

/// <summary>Records every hook call as "name:hook".</summary>
public class Recorder : Component
{
    public static List<string> Log { get; } = [];

    public Action<Recorder>? OnFrameAction { get; set; }

    protected override void OnCreated() => Log.Add(Name + ":Created");

    protected override void OnEnabled() => Log.Add(Name + ":Enabled");

    protected override void OnFirstFrame() => Log.Add(Name + ":FirstFrame");

    protected override void OnFrame()
    {
        Log.Add(Name + ":Frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Log.Add(Name + ":LateFrame");

    protected override void OnDisabled() => Log.Add(Name + ":Disabled");

    protected override void OnDestroyed() => Log.Add(Name + ":Destroyed");
}
