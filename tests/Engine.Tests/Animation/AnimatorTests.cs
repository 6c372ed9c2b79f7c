/*
 * Runs Animator and Animation components in a headless host and checks state changes, behaviour
 * callbacks and sampled property values. Controllers and clips are built in code here, not loaded
 * from content. Each step advances 0.25 seconds, and the expected states and positions are worked
 * out from that. LogBehaviour instances on different states write to one shared list, so the order
 * of callbacks across states can be compared as a single sequence. The last test samples a clip
 * directly and needs no steps.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(stepSeconds: 0.25);
    private readonly List<string> _log = [];

    public AnimatorTests()
    {
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Transitions_TriggerBoolAndExitTime_BehavioursInOrderAndTriggerConsumed()
    {
        var controller = new AnimatorController();
        controller.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("grounded", AnimatorControllerParameterType.Bool, 1f);
        // No default state is set; the animator starts in Idle, the first state added.
        AnimatorState idle = controller.AddState("Idle", Clip("idle", 1f, WrapMode.Loop));
        AnimatorState jump = controller.AddState("Jump", Clip("jump", 0.5f, WrapMode.Once));
        AnimatorState fall = controller.AddState("Fall");
        idle.Behaviours.Add(new LogBehaviour("idle", _log));
        jump.Behaviours.Add(new LogBehaviour("jump", _log));
        fall.Behaviours.Add(new LogBehaviour("fall", _log));
        idle.AddTransition(jump).Conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "jump"));
        // This transition needs both its exit time and grounded being false. The parameter starts
        // as true (1), so the test has to clear it.
        AnimatorStateTransition toFall = jump.AddTransition(fall);
        toFall.HasExitTime = true;
        toFall.Conditions.Add(new AnimatorCondition(AnimatorConditionMode.IfNot, "grounded"));
        var animator = new SceneObject("hero").AddComponent<Animator>();
        animator.Controller = controller;

        _host.Step();
        animator.SetTrigger("jump");
        _host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);
        animator.SetBool("grounded", false);
        // Grounded is already false here, so only the exit time holds the transition back. Jump is
        // 0.5 s long: this step takes it to half its length, the next one to the end.
        _host.Step();
        Assert.Equal("Jump", animator.CurrentStateName); // exit time 1 not reached at 0.5 of 1
        _host.Step();

        Assert.Equal("Fall", animator.CurrentStateName);
        // The four steps fit this list as enter and update, exit and enter, update, exit and
        // enter. A step that takes a transition therefore logs no update.
        Assert.Equal(["idle enter", "idle update", "idle exit", "jump enter", "jump update", "jump exit", "fall enter"], _log);
        // Setting an unknown parameter logs a message and does not throw.
        animator.SetTrigger("nothing");
        Assert.Contains(HeadlessHost.Console, e => e.Message.Contains("'nothing' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void Animator_StateClip_SamplesBoundPropertyByPath()
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip { Name = "slide", Length = 1f, WrapMode = WrapMode.Loop };
        // The path names a child of the animator's object. Both tangents between the keys are 4,
        // so x is 4·t and two steps of 0.25 s give 2.
        clip.SetBinding(new AnimationClipBinding("Child", "Transform", "m_LocalPosition.x", [new(0f, 0f, 0f, 4f), new(1f, 4f, 4f, 0f)]));
        controller.AddState("Slide", clip);
        var root = new SceneObject("root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent<Animator>().Controller = controller;

        _host.RunFrames(2);

        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Position is 4·t over a clip of 0.5 s. Three frames reach 0.75 s: Loop and PingPong both map
    /// that to 0.25 s, giving 1, and ClampForever holds the end value 2. Five frames reach 1.25 s,
    /// again 0.25 s into a forward PingPong pass.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 3, false, 0f)]
    [InlineData(WrapMode.ClampForever, 3, true, 2f)]
    [InlineData(WrapMode.Loop, 3, true, 1f)]
    [InlineData(WrapMode.PingPong, 3, true, 1f)]
    [InlineData(WrapMode.PingPong, 5, true, 1f)]
    public void Animation_WrapModes_PlayStateAndSampledValue(WrapMode mode, int frames, bool playing, float x)
    {
        var clip = new AnimationClip { Name = "move", Length = 0.5f };
        clip.SetBinding(new AnimationClipBinding("", "Transform", "localPosition.x", [new(0f, 0f, 4f, 4f), new(0.5f, 2f, 4f, 4f)]));
        var o = new SceneObject("mover");
        var anim = o.AddComponent<Engine.Animation>();
        anim.WrapMode = mode;
        anim.AddClip(clip, "move");
        anim.Play("move");

        _host.RunFrames(frames);

        Assert.Equal(playing, anim.IsPlaying);
        // A finished Once clip leaves the object at its end value 2, so the x given in that row is
        // not used.
        Assert.Equal(playing ? x : 2f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void SampleAnimation_ActiveAndUnknownBindings_AppliesKnownSkipsRest()
    {
        var clip = new AnimationClip { Name = "c", Length = 1f };
        // The active flag is animated as a number: at time 1 the key value 0 switches the object
        // off. The infinite tangent makes the change a step.
        clip.SetBinding(new AnimationClipBinding("", "SceneObject", "m_IsActive", [new(0f, 1f, 0f, 0f), new(1f, 0f, float.PositiveInfinity, 0f)]));
        clip.SetBinding(new AnimationClipBinding("", "Transform", "m_LocalScale.y", [new(0f, 1f, 0f, 0f), new(1f, 3f, 0f, 0f)]));
        // No child is called Missing, and the next binding names an unknown property. Both must be
        // passed over without stopping the bindings that do resolve.
        clip.SetBinding(new AnimationClipBinding("Missing", "Transform", "m_LocalScale.y", [new(0f, 1f, 0f, 0f)]));
        clip.SetBinding(new AnimationClipBinding("", "Transform", "m_Unknown", [new(0f, 1f, 0f, 0f)]));
        clip.SetBinding(new AnimationClipBinding("", "RectTransform", "m_AnchoredPosition.y", [new(0f, 0f, 0f, 0f), new(1f, 40f, 0f, 0f)]));
        var o = new SceneObject("o");
        RectTransform rect = o.AddComponent<RectTransform>();

        clip.SampleAnimation(o, 1f);

        Assert.False(o.ActiveSelf);
        Assert.Equal(new Vector3(1f, 3f, 1f), o.Transform.LocalScale);
        Assert.Equal(40f, rect.AnchoredPosition.Y);
    }

    private static AnimationClip Clip(string name, float length, WrapMode mode) => new() { Name = name, Length = length, WrapMode = mode };

    private sealed class LogBehaviour(string name, List<string> log) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("enter", stateInfo);

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("update", stateInfo);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("exit", stateInfo);

        /// <summary>
        /// Also checks that the state info passed in belongs to the state this behaviour sits on.
        /// The name must be the state's name with a lower-case first letter: "idle" is compared as
        /// "Idle".
        /// </summary>
        private void Add(string hook, AnimatorStateInfo info)
        {
            Assert.True(info.IsName(char.ToUpperInvariant(name[0]) + name[1..]));
            log.Add(name + " " + hook);
        }
    }
}
