/*
 * Checks a manager that keeps a pool of copies for each template component and counts references
 * on the resource behind it. GetObject hands out an idle copy or makes one, AllocPool makes copies
 * ahead of need, and ReleaseObject puts a copy back, inactive, under the manager. xUnit builds the
 * class anew for each test, so the constructor gives each its own manager and no pool carries
 * over. Template supplies a detached Counting component with a Resource, and their counters show
 * which hooks ran and how often a resource was disposed.
 */
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Pools;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for static
/// state such as proxyCreator.
/// </summary>
[Collection("Diagnostic")]
public sealed class SceneObjectPoolManagerTests : EngineFixture
{
    private readonly SceneObjectPoolManager _manager;

    public SceneObjectPoolManagerTests()
    {
        _manager = new SceneObject("pools").AddComponent<SceneObjectPoolManager>();
    }

    [Fact]
    public void CheckPool_CapacityTwo_DropsLeastRecentOnRetouchReleasingItsResourceOnce()
    {
        _manager.TemplateCacheCount = 2;
        var (a, resA) = Template("A");
        var (b, resB) = Template("B");
        var (c, resC) = Template("C");
        _manager.GetObject(a, resA);
        var takenB = _manager.GetObject(b, resB);
        // The copy of B made above is in use, so this adds an idle one; the test needs both kinds
        // when the pool is dropped.
        _manager.AllocPool(b, resB, 1);
        _manager.GetObject(a, resA);
        _manager.GetObject(c, resC);
        // A new pool does not trigger trimming, so three exist despite the limit of two. The pools
        // were last used in the order B, A, C, and touching A again below drops B.
        Assert.Equal(3, _manager.PoolCount);
        var idleB = _manager.SceneObject.GetComponentsInChildren<Counting>(true).Single(x => x.SceneObject.Name.StartsWith('B') && !x.SceneObject.ActiveSelf);

        _manager.GetObject(a, resA);
        Host.Step();

        Assert.Equal(2, _manager.PoolCount);
        // A was asked for three times and its count is still 1: the reference belongs to the pool,
        // not to each copy.
        Assert.Equal((0, 1), (resB.RefCount, resB.Disposed));
        Assert.Equal((1, 0), (resA.RefCount, resA.Disposed));
        // Dropping a pool destroys its idle copies but leaves those in use to their holders.
        Assert.True(idleB.IsDestroyed);
        Assert.False(takenB.IsDestroyed);

        // A copy taken before its pool went is destroyed when given back.
        _manager.ReleaseObject(takenB);
        Host.Step();
        Assert.True(takenB.IsDestroyed);
        Assert.Empty(Console("PooledObject被异常销毁"));
    }

    [Fact]
    public void CheckPool_NoLimit_KeepsEveryPoolUntilCleared()
    {
        var templates = Enumerable.Range(0, 5).Select(i => Template("T" + i)).ToArray();
        // Each template is used twice because trimming happens when an existing pool is touched
        // again; one pass alone would prove nothing.
        foreach (var (t, res) in templates.Concat(templates))
        {
            _manager.GetObject(t, res);
        }

        Assert.Equal(5, _manager.PoolCount);
        _manager.ClearAll();
        Assert.Equal(0, _manager.PoolCount);
        Assert.All(templates, t => Assert.Equal(1, t.Res.Disposed));
    }

    [Fact]
    public void GetObject_AfterAllocPoolThree_TakesAPremadeCopyAndCallsHooksInOrder()
    {
        var (a, res) = Template("A");
        _manager.AllocPool(a, res, 3);
        var premade = _manager.SceneObject.GetComponentsInChildren<Counting>(true);

        var got = _manager.GetObject(a, res);

        Assert.Equal(3, premade.Length);
        Assert.Contains(got, premade);
        // The alloc hook runs once for each copy at creation and the get hook only for the one
        // handed out. The total stays at 3, so no fourth copy was made.
        Assert.Equal(3, premade.Sum(p => p.Allocs));
        Assert.Equal(1, premade.Sum(p => p.Gets));
        Assert.All(premade, p => Assert.Same(a, p.Spawner));
        Assert.True(got.SceneObject.ActiveSelf);
        Assert.Equal(3, _manager.CheckPool(a, res).countAll);
    }

    [Fact]
    public void ReleaseObject_TakenCopy_GoesIdleUnderTheManagerAndIsReusedFirst()
    {
        var (a, res) = Template("A");
        var got = _manager.GetObject(a, res);
        var elsewhere = new SceneObject("panel");
        // Users may move a copy under their own objects, so giving it back has to return it to the
        // manager's transform.
        got.Transform.SetParent(elsewhere.Transform, false);

        _manager.ReleaseObject(got);

        Assert.Same(_manager.Transform, got.Transform.Parent);
        Assert.False(got.SceneObject.ActiveSelf);
        Assert.True(got.SceneObject.GetComponent<PooledObject>()!.inPool);
        Assert.Equal(1, got.Releases);
        Assert.Same(got, _manager.GetObject(a, res));
    }

    [Fact]
    public void ReleaseObject_NotACopyOfThisManager_ThrowsAndChangesNothing()
    {
        var (a, res) = Template("A");
        var other = new SceneObject("other").AddComponent<SceneObjectPoolManager>();
        var foreign = other.GetObject(a, res);
        var plain = new SceneObject("plain").AddComponent<Counting>();

        // The first object has no pool marker at all and the second belongs to another manager;
        // both are refused with the same message.
        foreach (var go in new Component[] { plain, foreign })
        {
            var e = Assert.Throws<InvalidOperationException>(() => _manager.ReleaseObject(go));
            Assert.Equal("game object is not a PooledObject", e.Message);
        }

        // The refusal comes before any change, so the foreign copy is still active and its release
        // hook has not run.
        Assert.True(foreign.SceneObject.ActiveSelf);
        Assert.Equal(0, foreign.Releases);
    }

    [Fact]
    public void DestroyPooledParent_PanelWithTwoCopies_GivesThemBackAndDestroysThePanel()
    {
        var (a, res) = Template("A");
        var panel = new SceneObject("panel");
        var first = _manager.GetObject(a, res);
        var second = _manager.GetObject(a, res);
        first.Transform.SetParent(panel.Transform, false);
        second.Transform.SetParent(panel.Transform, false);

        // The copies must leave the panel before it is destroyed, or they would be destroyed with
        // it as its children. The call is static, so the copies themselves have to lead back to
        // their manager.
        SceneObjectPoolManager.DestroyPooledParent(panel, immediate: true);

        Assert.True(panel.IsDestroyed);
        foreach (var copy in new[] { first, second })
        {
            Assert.False(copy.IsDestroyed);
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Same(_manager.Transform, copy.Transform.Parent);
        }

        // A copy itself is only given back.
        var third = _manager.GetObject(a, res);
        SceneObjectPoolManager.DestroyPooledParent(third.SceneObject, immediate: true);
        Assert.False(third.IsDestroyed);
        Assert.True(third.SceneObject.GetComponent<PooledObject>()!.inPool);

        // Null is logged, not thrown.
        SceneObjectPoolManager.DestroyPooledParent(null, immediate: true);
        Assert.Single(Console("SceneObjectPoolManager go is null"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void SendMessage_Flag_DecidesWhetherOtherComponentsHearGetAndRelease(bool send, int heard)
    {
        _manager.sendMessage = send;
        var (a, res) = Template("A");
        // Added to the template before the first copy is made, so the copy gets a Listener too. It
        // does not implement IPoolable and can hear the hooks only as messages.
        a.SceneObject.AddComponent<Listener>();

        var got = _manager.GetObject(a, res);
        _manager.ReleaseObject(got);

        Assert.Equal(heard, got.SceneObject.GetComponent<Listener>()!.Heard.Count);

        // The pool's own component hears the interface call and, with the flag, the message too.
        var expected = send ? 2 : 1;
        // With the flag on, Counting gets each hook twice, once through the interface and once by
        // message, so hooks on a poolable component must bear a repeat.
        Assert.Equal((expected, expected), (got.Gets, got.Releases));
    }

    [Fact]
    public void IdleCopyDestroyedFromOutside_Warns()
    {
        var (a, res) = Template("A");
        var copy = _manager.GetObject(a, res);
        _manager.ReleaseObject(copy);
        var idle = copy.SceneObject;

        // An idle copy belongs to its pool, so destroying it from elsewhere earns a warning that
        // names it.
        EngineObject.DestroyImmediate(idle);

        Assert.Single(Console("PooledObject被异常销毁:" + idle.Name), e => e.Type == LogType.Warning);
    }

    [Fact]
    public void ManagerDestroyed_DisposesEveryPoolWithoutWarnings()
    {
        var (a, res) = Template("A");
        _manager.AllocPool(a, res, 2);

        // The idle copies go down with the manager, which must not be taken for destruction from
        // outside.
        EngineObject.DestroyImmediate(_manager.SceneObject);

        Assert.Equal(1, res.Disposed);
        Assert.Empty(Console("PooledObject被异常销毁"));
    }

    [Fact]
    public void ScriptBehaviourBinder_PooledCopyForwardsAllocGetAndReleaseToItsProxy()
    {
        var proxies = new List<Client.Tests.ScriptBinding.ScriptBehaviourBinderTests.RecordingProxy>();
        // The creator is static and would affect later tests, so the finally block clears it.
        RORariduv.ScriptBinding.ScriptBehaviourBinder.proxyCreator = _ =>
        {
            var proxy = Client.Tests.ScriptBinding.ScriptBehaviourBinderTests.RecordingProxy.Make();
            proxies.Add((Client.Tests.ScriptBinding.ScriptBehaviourBinderTests.RecordingProxy)proxy);
            return proxy;
        };
        try
        {
            var template = new SceneObject("unit", detached: true).AddComponent<RORariduv.ScriptBinding.ScriptBehaviourBinder>();

            var copy = _manager.GetObject(template, new Resource());
            _manager.ReleaseObject(copy);

            // The proxy records its other calls as well, so only the pooling hooks are picked out,
            // in the order they came.
            var pooled = Assert.Single(proxies).Calls.Select(c => c.Name).Where(n => n.StartsWith("OnPooled", StringComparison.Ordinal));
            Assert.Equal(["OnPooledAlloc", "OnPooledGet", "OnPooledRelease"], pooled);
            Assert.Same(template, proxies[0].Calls.First(c => c.Name == "OnPooledAlloc").Args[0]);
        }
        finally
        {
            RORariduv.ScriptBinding.ScriptBehaviourBinder.proxyCreator = null;
        }
    }

    private static (Counting Template, Resource Res) Template(string name)
    {
        var template = new SceneObject(name, detached: true).AddComponent<Counting>();
        return (template, new Resource());
    }

    private sealed class Resource : IRefDisposable
    {
        public int RefCount { get; set; }

        public string? RefName { get; set; }

        public int Disposed { get; private set; }

        /// <summary>
        /// Only counts, so that a second disposal shows up as 2 instead of passing unnoticed.
        /// </summary>
        public void Dispose() => Disposed++;
    }

    private sealed class Counting : Component, IPoolable
    {
        public int Allocs { get; private set; }

        public int Gets { get; private set; }

        public int Releases { get; private set; }

        public Component? Spawner { get; private set; }

        public void OnPooledAlloc(Component spawner)
        {
            Allocs++;
            Spawner = spawner;
        }

        public void OnPooledGet() => Gets++;

        public void OnPooledRelease() => Releases++;
    }

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        public void OnPooledGet() => Heard.Add("get");

        public void OnPooledRelease() => Heard.Add("release");
    }
}
