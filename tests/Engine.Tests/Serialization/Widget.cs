/*
 * Gives template tests a component that makes loading and events visible. Stored values land in
 * its fields, its hooks write to a static log shared by all instances, which shows their order
 * across objects, and its event methods write to a list per instance, which shows whom a call
 * reached.
 */
using System.Numerics;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

/// <summary>Counts its hooks per instance and holds one field of every stored kind.</summary>
public sealed class Widget : Component
{
    public static List<string> Log { get; } = [];

    public int Number;

    public float Ratio;

    public string Label = string.Empty;

    public bool Flag;

    public Mood Mood;

    public Vector3 Offset;

    public Quaternion Turn = Quaternion.Identity;

    public Color Tint;

    public Rect Area;

    public List<Reward> Rewards = [];

    public int[] Steps = [];

    public SceneObject? Other;

    public Widget? Peer;

    public Transform? Anchor;

    public Sprite? Icon;

    public SceneObject? Nested;

    public SceneEvent? Clicked;

    /// <summary>
    /// The attribute opens this private field to stored data; -1 shows that nothing was read.
    /// </summary>
    [SerializeField]
    private long _hidden = -1;

    public long Hidden => _hidden;

    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add("Ping");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Count(int n) => Calls.Add("Count " + n);

    /// <summary>
    /// Internal on purpose: event bindings accept public methods only.
    /// </summary>
    internal void Secret() => Calls.Add("Secret");

    public void Two(int a, int b) => Calls.Add("Two " + a + b);

    public void Take(Vector3 v) => Calls.Add("Take " + v);

    protected override void OnCreated() => Log.Add(Name + ":Created");

    protected override void OnEnabled() => Log.Add(Name + ":Enabled");

    protected override void OnFirstFrame() => Log.Add(Name + ":FirstFrame");
}
