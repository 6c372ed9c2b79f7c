/*
 * Checks that ScriptBehaviourBinder creates a script proxy on demand and forwards lifecycle hooks
 * to it, and that animator state changes reach the same proxy. The constructor replaces the static
 * proxyCreator with one that notes the asking binder and returns a RecordingProxy. That proxy
 * stores each call and also writes it to the engine log, so its calls can be ordered against the
 * binder's own log lines. For animator events the path runs from a state's AnimatorEventDispatcher
 * through the AnimatorEventNotifiler on the object to the binder's proxy.
 */
using System.Reflection;
using Client.Tests.Base;
using Engine;
using RORariduv.ScriptBinding;
using ZORuvav;

namespace Client.Tests.ScriptBinding;

/// <summary>Script-layer behaviours behind binders, and animator states reported to them.</summary>
public sealed class ScriptBehaviourBinderTests : EngineFixture
{
    /// <summary>
    /// Holds one entry per factory call, so a single entry proves that the proxy was created once
    /// and then reused.
    /// </summary>
    private readonly List<ScriptBehaviourBinder> _asked = [];

    public ScriptBehaviourBinderTests()
    {
        ScriptBehaviourBinder.proxyCreator = b =>
        {
            _asked.Add(b);
            return RecordingProxy.Make();
        };
        // Clearing comes last, so the log assertions see the lines of the test itself.
        EngineLog.ClearCaptured();
    }

    [Fact]
    public void Hooks_Lifecycle_OneProxyMadeForTheBinderAndDestructionBeforeTheReleaseLog()
    {
        var so = new SceneObject("hero");
        // Deactivated before the binder is added, so that scriptName is already set when
        // activation fires the first hooks.
        so.SetActive(false);
        var binder = so.AddComponent<ScriptBehaviourBinder>();
        binder.scriptName = "HeroView";

        so.SetActive(true);
        Host.Step();
        so.SetActive(false);
        EngineObject.DestroyImmediate(so);

        Assert.Equal([binder], _asked);
        var lines = EngineLog.Captured().Select(e => e.Message).Where(m => m.StartsWith("proxy ", StringComparison.Ordinal) || m.Contains("OnDestroy:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["proxy OnCreated", "proxy OnEnabled", "proxy OnFirstFrame", "proxy OnDisabled", "proxy OnDestroyed"], lines.Take(5));
        // The sixth line is the binder's release message, which must follow the proxy's
        // OnDestroyed.
        Assert.EndsWith("OnDestroy:HeroView", lines[5], StringComparison.Ordinal);
        Assert.Equal("HeroView", binder.ToString());
        Assert.Equal(0, binder.ReleaseFrame);
    }

    [Fact]
    public void Proxy_NoFactoryOrNullAnswer_NothingForwardedAndAskedAgain()
    {
        ScriptBehaviourBinder.proxyCreator = null;
        var binder = new SceneObject("a").AddComponent<ScriptBehaviourBinder>();
        Assert.Null(binder.proxy);

        // Holds just two answers, and Dequeue throws on an empty queue. The third read of proxy
        // therefore also proves that a made proxy is kept, while a null answer is not.
        var answers = new Queue<IScriptBehaviourProxy?>([null, RecordingProxy.Make()]);
        ScriptBehaviourBinder.proxyCreator = _ => answers.Dequeue();

        Assert.Null(binder.proxy);
        var made = binder.proxy;
        Assert.NotNull(made);
        Assert.Same(made, binder.proxy);
        // The hooks that ran while no proxy existed are not replayed once one is made.
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.StartsWith("proxy ", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispatcher_EnterAndExit_ShortHashWithSpeedThenFullPathHash()
    {
        var (animator, dispatcher, proxy) = Animated(withNotifier: true);

        // The first step enters Attack, and the trigger makes the second step leave it for Idle.
        Host.Step();
        animator.SetTrigger("go");
        Host.Step();

        Assert.Equal(
            [("OnAnimatorStateEnter", new object[] { dispatcher, Animator.StringToHash("Attack"), 1.5f }),
             ("OnAnimatorStateExit", new object[] { dispatcher, Animator.StringToHash("Base Layer.Attack") })],
            proxy.Calls.Where(c => c.Name.StartsWith("OnAnimatorState", StringComparison.Ordinal)).Select(c => (c.Name, c.Args)));
        // The record survives the exit: the dispatcher sits on Attack alone, so entering Idle does
        // not overwrite it.
        Assert.Equal("Attack", dispatcher.currentStateInfo.Name);
    }

    [Fact]
    public void Dispatcher_NoNotifierOrNoBinder_NothingAndStateRecordKept()
    {
        var (animator, dispatcher, _) = Animated(withNotifier: false);
        var (other, otherDispatcher, _) = Animated(withNotifier: true);
        // Taking the binder away while keeping the notifier separates the two cases: without a
        // notifier the state record stays at its default, but with a notifier that lacks a binder
        // it is still filled in.
        other.SceneObject.GetComponent<AnimatorEventNotifiler>()!.binder = null;

        Host.Step();

        Assert.Equal(default, dispatcher.currentStateInfo);
        Assert.Equal("Attack", otherDispatcher.currentStateInfo.Name);
        Assert.Null(animator.SceneObject.GetComponent<AnimatorEventNotifiler>());
    }

    [Fact]
    public void Dispatcher_AuthoredValues_AndHashesOfActionAndText()
    {
        var dispatcher = new AnimatorEventDispatcher();
        // A dispatcher whose action was never set still yields a hash, the same as for empty text.
        Assert.Equal(Animator.StringToHash(string.Empty), dispatcher.GetActionHash());

        dispatcher.action = "hit";
        dispatcher.paramString = "sword";
        dispatcher.paramInt = 3;
        dispatcher.paramFloat = 0.5f;

        Assert.Equal((Animator.StringToHash("hit"), Animator.StringToHash("sword")), (dispatcher.GetActionHash(), dispatcher.GetParamStringHash()));
        Assert.Equal(("hit", "sword", 3, 0.5f), (dispatcher.GetAction(), dispatcher.GetParamString(), dispatcher.GetParamInt(), dispatcher.GetParamFloat()));
    }

    /// <summary>
    /// Builds a unit whose animator starts in Attack, the state added first, and goes to Idle when
    /// "go" is triggered. The dispatcher hangs on Attack, and withNotifier decides whether its
    /// events have a route to the binder.
    /// </summary>
    private static (Animator Animator, AnimatorEventDispatcher Dispatcher, RecordingProxy Proxy) Animated(bool withNotifier)
    {
        var controller = new AnimatorController();
        controller.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var attack = controller.AddState("Attack");
        attack.Speed = 1.5f;
        var idle = controller.AddState("Idle");
        attack.AddTransition(idle).Conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "go"));
        var dispatcher = new AnimatorEventDispatcher();
        attack.Behaviours.Add(dispatcher);
        var so = new SceneObject("unit");
        var binder = so.AddComponent<ScriptBehaviourBinder>();
        if (withNotifier)
        {
            so.AddComponent<AnimatorEventNotifiler>().binder = binder;
        }

        var animator = so.AddComponent<Animator>();
        animator.Controller = controller;
        // Reading proxy creates it if need be; the cast holds because the constructor's factory
        // hands out RecordingProxy instances.
        return (animator, dispatcher, (RecordingProxy)binder.proxy!);
    }

    /// <summary>Every operation of the script layer's interface, recorded by name with its arguments.</summary>
    public class RecordingProxy : DispatchProxy
    {
        public List<(string Name, object?[] Args)> Calls { get; } = [];

        /// <summary>
        /// DispatchProxy generates a subclass of RecordingProxy that implements the interface, so
        /// the class must stay unsealed and keep a parameterless constructor.
        /// </summary>
        public static IScriptBehaviourProxy Make() => Create<IScriptBehaviourProxy, RecordingProxy>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Calls.Add((targetMethod!.Name, args ?? []));
            EngineLog.Log("proxy " + targetMethod.Name);
            // Operations declared to return object get the proxy itself, a non-null answer; the
            // others get null.
            return targetMethod.ReturnType == typeof(object) ? this : null;
        }
    }
}
