/*
 * Checks the static Services registry together with the start-up routine of ServiceBehaviour.
 * Initialize is an enumerator that leads through Initializing and then BindService, where a
 * service registers itself. BindService may wait for frames, so a caller has to wait for the whole
 * routine before it looks the service up. Entries are found by the exact type they were registered
 * under, and a type takes one object. The registry outlives a test, so the constructor clears it.
 */
using System.Collections;
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Service;

/// <summary>
/// Test classes of one xunit collection do not run in parallel, which matters here because they
/// share static state.
/// </summary>
[Collection("Diagnostic")]
public sealed class ServicesTests : EngineFixture
{
    public ServicesTests() => Services.ResetForTests();

    private interface IProbeService : IService;

    // Waits a frame for what it needs before it registers.
    private sealed class SlowService : ServiceBehaviour, IProbeService
    {
        public List<string> Journal { get; } = [];

        public override void Initializing() => Journal.Add("initializing at " + Time.FrameCount);

        public override IEnumerator BindService()
        {
            // Suspends the routine until the next frame, so Initializing is noted in frame 0 and
            // the registration in frame 1.
            yield return null;
            Services.AddService<IProbeService>(this);
            Journal.Add("registered at " + Time.FrameCount);
        }
    }

    private sealed class Plain : IService;

    private sealed class Starter : Component;

    [Fact]
    public void Initialize_ServiceWaitsInBindService_RegistersThenTheWaiterContinues()
    {
        var service = new SceneObject("Services").AddComponent<SlowService>();
        var starter = service.AddComponent<Starter>();
        string? seenAfterInitialize = null;

        // StartRoutine runs the routine at once up to its first wait, so Initializing has already
        // happened while the lookup that follows still answers null.
        starter.StartRoutine(StartService());
        Assert.Null(Services.GetService<IProbeService>());
        Host.RunFrames(3);

        Assert.Equal(["initializing at 0", "registered at 1"], service.Journal);
        Assert.Equal("registered", seenAfterInitialize);
        Assert.Same(service, Services.GetService<IProbeService>());

        IEnumerator StartService()
        {
            // Yielding the inner enumerator holds this routine until the service has finished
            // binding, so the lookup after it finds the service.
            yield return service.Initialize();
            seenAfterInitialize = Services.GetService<IProbeService>() is null ? "missing" : "registered";
        }
    }

    [Fact]
    public void Initialize_BaseService_EndsWithoutRegistering()
    {
        var service = new SceneObject("Services").AddComponent<ServiceBehaviour>();

        // The base BindService neither waits nor registers, so the routine is done when
        // StartRoutine returns, without a frame being run.
        var r = service.StartRoutine(service.Initialize());

        Assert.True(r!.IsDone);
        Assert.Null(Services.GetService<ServiceBehaviour>());
    }

    [Fact]
    public void GetService_ByConcreteTypeOfInterfaceRegistration_AnswersNull()
    {
        var manager = new SceneObject("Services").AddComponent<EventManager>();
        manager.StartRoutine(manager.Initialize());

        Assert.Same(manager, Services.GetService<IEventService>());
        Assert.Same(manager, Services.GetService(typeof(IEventService)));
        // The manager is filed under the interface only; the lookup does not search entries by the
        // class of the object.
        Assert.Null(Services.GetService<EventManager>());
    }

    [Fact]
    public void GetService_RegisteredObjectIsNotOfTheType_AnswersNull()
    {
        var plain = new Plain();
        // The Type overload accepts an object that does not implement the given type. The generic
        // lookup then answers null, while the lookup by Type hands back the stored object.
        Services.AddService(typeof(IProbeService), plain);

        Assert.Null(Services.GetService<IProbeService>());
        Assert.Same(plain, Services.GetService(typeof(IProbeService)));
    }

    [Fact]
    public void AddService_SecondOfOneType_ThrowsAndFirstStays()
    {
        var first = new Plain();
        Services.AddService<Plain>(first);

        Assert.Throws<ArgumentException>(() => Services.AddService<Plain>(new Plain()));
        Assert.Same(first, Services.GetService<Plain>());
    }

    [Fact]
    public void BindService_SecondEventManager_RoutineFailsAndFirstStaysRegistered()
    {
        var first = new SceneObject("a").AddComponent<EventManager>();
        var second = new SceneObject("b").AddComponent<EventManager>();
        first.StartRoutine(first.Initialize());

        // The duplicate registration throws inside the routine. The exception does not come out of
        // StartRoutine: the routine ends as done and the error is logged.
        var r = second.StartRoutine(second.Initialize());

        Assert.True(r!.IsDone);
        Assert.Same(first, Services.GetService<IEventService>());
        Assert.Contains(Errors, e => e.Message.Contains(nameof(ArgumentException), StringComparison.Ordinal));
    }
}
