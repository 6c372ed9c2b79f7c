/*
 * Writes controller JSON into a bundle, loads it as an AnimatorController and checks the states,
 * transitions, behaviours and error messages that result. The tests go through Load, which
 * rebuilds the bundle from the JSON it is given; only the hash test needs no content. Marker is
 * the behaviour type named in the JSON, and it records its callbacks in a static list. That list,
 * the type registry and the engine log are process-wide, so the class joins the "Engine"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Engine.Hosting;
using Engine.Serialization;
using Engine.Tests.Bundles;

namespace Engine.Tests.Animation;

/// <summary>Animator controllers stored in bundles, with state behaviours whose fields are authored, and the name hash.</summary>
[Collection("Engine")]
public sealed class AnimatorControllerAssetTests : IDisposable
{
    /// <summary>
    /// Run is listed before Idle although Idle is the default state and has a transition to Run, so
    /// neither the default nor a destination can be taken from list order. The any-state condition
    /// needs speed below 1; with the default of 2 it does not fire.
    /// </summary>
    private const string Hero = """
        {
          "format": 1,
          "parameters": [ { "name": "go", "type": "Trigger" }, { "name": "speed", "type": "Float", "default": 2 } ],
          "defaultState": "Idle",
          "states": [
            { "name": "Run", "speed": 1.5 },
            { "name": "Idle", "motion": { "asset": "idle" },
              "behaviours": [ { "type": "Engine.Tests.Animation.AnimatorControllerAssetTests+Marker",
                                "fields": { "Action": "step", "Count": 3, "Weight": 0.25 } } ],
              "transitions": [ { "to": "Run", "conditions": [ { "parameter": "go", "mode": "If" } ] } ] }
          ],
          "anyState": [ { "to": "Idle", "conditions": [ { "parameter": "speed", "mode": "Less", "threshold": 1 } ] } ]
        }
        """;

    private const string IdleClip = """{ "length": 1, "frameRate": 30, "wrapMode": "Loop", "bindings": [] }""";

    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = new(stepSeconds: 0.25);

    public AnimatorControllerAssetTests()
    {
        // The loader accepts only registered behaviour types, so Marker must be registered before
        // a controller naming it is loaded.
        TypeRegistry.Register(typeof(Marker));
        // The list is static and outlives each test instance; entries from an earlier test would
        // break the exact comparison of callbacks.
        Marker.Seen.Clear();
        EngineLog.WriteToStandardOutput = false;
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The hash is 32-bit FNV-1a read as a signed int. The empty name leaves the offset basis
    /// 2166136261, which wraps to -2128831035. The non-ASCII name gives its value only when the
    /// UTF-8 bytes are hashed, not the UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("Idle", 1168775091)]
    [InlineData("Base Layer.Idle", -853148385)]
    [InlineData("登录", -1160597721)]
    public void StringToHash_KnownNames_Fnv1aOfUtf8(string name, int expected) => Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void LoadAsset_Controller_StatesTransitionsAndAuthoredBehaviourFields()
    {
        var controller = Load(Hero);

        Assert.NotNull(controller);
        Assert.Equal(["Run", "Idle"], controller.States.Select(s => s.Name));
        Assert.Same(controller.FindState("Idle"), controller.DefaultState);
        Assert.Equal(1.5f, controller.FindState("Run")!.Speed);
        // The motion is given by asset name, so a length of 1 shows that the reference reached the
        // clip in the same bundle.
        Assert.Equal(1f, controller.FindState("Idle")!.Motion!.Length);
        Assert.Same(controller.FindState("Run"), controller.FindState("Idle")!.Transitions.Single().Destination);
        Assert.Equal(new AnimatorCondition(AnimatorConditionMode.Less, "speed", 1f), controller.AnyStateTransitions.Single().Conditions.Single());
        Assert.Equal(2f, controller.Parameters.Single(p => p.Name == "speed").DefaultValue);
        var marker = Assert.IsType<Marker>(controller.FindState("Idle")!.Behaviours.Single());
        Assert.Equal(("step", 3, 0.25f), (marker.Action, marker.Count, marker.Weight));
    }

    [Fact]
    public void Animator_LoadedController_BehaviourSeesShortAndFullPathHashes()
    {
        var animator = new SceneObject("hero").AddComponent<Animator>();
        animator.Controller = Load(Hero);

        // The first step enters Idle. The trigger set after it moves the animator to Run on the
        // second step, which logs the exit. Run has no behaviours, so nothing is logged for
        // entering it.
        _host.Step();
        animator.SetTrigger("go");
        _host.Step();

        Assert.Equal(
            ["enter Idle " + Animator.StringToHash("Idle") + " " + Animator.StringToHash("Base Layer.Idle"),
             "exit Idle " + Animator.StringToHash("Idle") + " " + Animator.StringToHash("Base Layer.Idle")],
            Marker.Seen);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal((Animator.StringToHash("Run"), Animator.StringToHash("Base Layer.Run"), 1.5f), (info.ShortNameHash, info.FullPathHash, info.Speed));
    }

    /// <summary>
    /// Engine.Animator is an engine type but not a state behaviour, so it gets the same message as
    /// a name that matches nothing. A bad transition target and a bad default state also share one
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "states": [ { "name": "A", "behaviours": [ { "type": "Engine.Animator" } ] } ] }""", "not a registered state behaviour type")]
    [InlineData("""{ "format": 1, "states": [ { "name": "A", "behaviours": [ { "type": "No.Such.Behaviour" } ] } ] }""", "not a registered state behaviour type")]
    [InlineData("""{ "format": 1, "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }""", "no state \"B\"")]
    [InlineData("""{ "format": 1, "states": [ { "name": "A" }, { "name": "A" } ] }""", "already listed")]
    [InlineData("""{ "format": 1, "states": [ { "name": "A" } ], "defaultState": "B" }""", "no state \"B\"")]
    [InlineData("""{ "format": 1, "states": [ { "name": "A", "behaviours": [ { "type": "Engine.Tests.Animation.AnimatorControllerAssetTests+Marker", "fields": { "Missing": 1 } } ] } ] }""", "not a data field")]
    public void LoadAsset_BadController_NullWithError(string json, string problem)
    {
        // Captured messages are shared between tests; an error left by an earlier load could
        // otherwise satisfy the check below.
        EngineLog.ClearCaptured();

        Assert.Null(Load(json));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAsset_TooManyStates_NullWithError()
    {
        // 1025 states is one more than the limit of 1024 named in the error.
        var states = string.Join(",", Enumerable.Range(0, 1025).Select(i => "{ \"name\": \"S" + i + "\" }"));
        EngineLog.ClearCaptured();

        Assert.Null(Load("{ \"format\": 1, \"states\": [" + states + "] }"));
        Assert.Contains(EngineLog.Captured(), e => e.Message.Contains("more than 1024", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns null when the controller is rejected; a bundle that fails to load fails the test
    /// instead. The idle clip is written for each JSON, whether or not it is referenced.
    /// </summary>
    private AnimatorController? Load(string json)
    {
        _content
            .Write("Bundles/anim/hero.assetpk/Hero.controller.json", json)
            .Write("Bundles/anim/hero.assetpk/idle.anim.json", IdleClip)
            .Build();
        var bundle = Bundle.LoadFromFile(_content.BundlePath("anim/hero.assetpk"));
        Assert.NotNull(bundle);
        try
        {
            return bundle.LoadAsset<AnimatorController>("Hero");
        }
        finally
        {
            // Runs before the caller gets the controller, so the assertions read it and its clip
            // after the bundle has been unloaded.
            bundle.Unload(true);
        }
    }

#pragma warning disable CA1034, CA1051 // A behaviour type of the authored data above.
    /// <summary>
    /// The public fields are filled from the "fields" object of the JSON by exact name; a key with
    /// no matching field makes the whole controller fail to load.
    /// </summary>
    public sealed class Marker : StateMachineBehaviour
    {
        public static List<string> Seen { get; } = [];

        public string Action = string.Empty;

        public int Count;

        public float Weight;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Seen.Add("enter " + stateInfo.Name + " " + stateInfo.ShortNameHash + " " + stateInfo.FullPathHash);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Seen.Add("exit " + stateInfo.Name + " " + stateInfo.ShortNameHash + " " + stateInfo.FullPathHash);
    }
#pragma warning restore CA1034, CA1051
}
