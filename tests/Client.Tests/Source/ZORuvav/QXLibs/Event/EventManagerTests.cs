/*
 * Checks that Notify passes an event to its subscribers directly, on the caller's stack. Handlers
 * add what they receive to _calls, whose order and contents the tests then compare. The manager is
 * a component, so it is created through a SceneObject.
 */
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Events;

[Collection("Diagnostic")]
public sealed class EventManagerTests : EngineFixture
{
    private readonly EventManager _manager = new SceneObject("Services").AddComponent<EventManager>();
    private readonly List<(string Handler, object? Sender, EventRaiseEventArgs Args)> _calls = [];

    private void First(object? sender, EventRaiseEventArgs e) => _calls.Add(("first", sender, e));

    private void Second(object? sender, EventRaiseEventArgs e) => _calls.Add(("second", sender, e));

    [Fact]
    public void Notify_TwoHandlers_CallsThemInSubscriptionOrderWithOneArgument()
    {
        var note = new Event("hit", [1, "two"]);
        _manager.EventRaise += Second;
        // Second is added before First so that the expected order can come from subscription
        // alone.
        _manager.EventRaise += First;

        _manager.Notify(note);

        Assert.Equal(["second", "first"], _calls.Select(c => c.Handler));
        Assert.All(_calls, c => Assert.Same(_manager, c.Sender));
        Assert.Same(_calls[0].Args, _calls[1].Args);
        Assert.Same(note, _calls[0].Args.RaisedEvent);
    }

    [Fact]
    public void Notify_HandlerThrows_ExceptionReachesCallerAndLaterHandlersDoNotRun()
    {
        _manager.EventRaise += (_, _) => throw new InvalidOperationException("boom");
        // Added after the throwing handler, so an empty _calls proves that the exception stopped
        // the round.
        _manager.EventRaise += First;

        Assert.Throws<InvalidOperationException>(() => _manager.Notify(new Event("x", [])));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Notify_RemovedOrNoHandlers_CallsNothing()
    {
        // With no subscriber yet, Notify must simply return.
        _manager.Notify(new Event("x", []));
        _manager.EventRaise += First;
        _manager.EventRaise -= First;

        _manager.Notify(new Event("x", []));

        Assert.Empty(_calls);
    }
}
