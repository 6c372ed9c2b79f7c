/*
 * Covers two kinds of singleton. SceneSingleton is a component whose accessor returns a live
 * instance from the scene or makes one on a new object, and which destroys surplus copies;
 * Singleton builds a plain object on first access and shares it between threads. Both keep their
 * instance in static state, so tests use separate type arguments to stay independent.
 */
using Engine;

namespace Client.Tests.Base;

[Collection("Diagnostic")]
public sealed class SceneSingletonTests : EngineFixture
{
    // One subclass per test: the instance slot is per type and outlives a host.
    private sealed class First : SceneSingleton<First>;

    private sealed class Second : SceneSingleton<Second>;

    private sealed class Third : SceneSingleton<Third>;

    private sealed class Fourth : SceneSingleton<Fourth>;

    /// <summary>
    /// Reads the accessor from inside its own creation hook, which lets a test ask for the
    /// singleton before the singleton's hook has run.
    /// </summary>
    private sealed class AsksForFourth : Component
    {
        public Fourth? Seen { get; private set; }

        protected override void OnCreated() => Seen = Fourth.instance;
    }

    [Fact]
    public void instance_NoneInScene_MakesHiddenObjectNamedAfterType()
    {
        var made = First.instance;

        Assert.Same(made, First.instance);
        Assert.Equal("First", made.SceneObject.Name);
        Assert.Equal(HideFlags.DontSave, made.SceneObject.HideFlags);
        Assert.True(made.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void OnCreated_SecondObject_DestroysItselfAndFirstStays()
    {
        var first = new SceneObject("a").AddComponent<Second>();
        var secondObject = new SceneObject("b");
        secondObject.AddComponent<Second>();

        // The surplus object is checked after a step, which carries out its destruction.
        Host.Step();

        Assert.True(secondObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Second.instance);
    }

    [Fact]
    public void instance_FirstDestroyed_FindsAnotherInScene()
    {
        var first = new SceneObject("a").AddComponent<Third>();
        // The slot still refers to a destroyed component here, so the accessor has to notice that
        // and search again.
        EngineObject.DestroyImmediate(first.SceneObject);
        var again = new SceneObject("b").AddComponent<Third>();

        Assert.Same(again, Third.instance);
    }

    [Fact]
    public void OnCreated_FoundByAccessorBeforeItsHook_StaysTheInstance()
    {
        var so = new SceneObject("holder");
        // Being inactive holds the creation hooks back until both components are attached.
        // Otherwise the asker's hook would run before any Fourth existed and the accessor would
        // make a separate one.
        so.SetActive(false);
        var asker = so.AddComponent<AsksForFourth>();
        var single = so.AddComponent<Fourth>();

        so.SetActive(true);
        Host.Step();

        Assert.Same(single, asker.Seen);
        Assert.False(so.IsDestroyed);
        Assert.Same(single, Fourth.instance);
    }
}

public sealed class SingletonTests
{
    private sealed class Made
    {
        public static int Count;

        /// <summary>
        /// The increment is atomic because a faulty singleton could run this constructor on several
        /// threads at once, and lost counts would hide that.
        /// </summary>
        public Made() => Interlocked.Increment(ref Count);
    }

    private sealed class Failing
    {
        public static bool Fail = true;

        public Failing()
        {
            if (Fail)
            {
                throw new InvalidOperationException("not yet");
            }
        }
    }

    [Fact]
    public void instance_ManyThreads_MakesOneObject()
    {
        var seen = new Made[16];

        Parallel.For(0, seen.Length, i => seen[i] = Singleton<Made>.instance);

        Assert.Equal(1, Made.Count);
        Assert.All(seen, m => Assert.Same(seen[0], m));
    }

    [Fact]
    public void instance_ConstructorThrows_PassesFailureAndStoresNothing()
    {
        // Assert.Throws demands the exact type, so the constructor's exception must arrive
        // unwrapped. The later access succeeds only if the failure was not remembered.
        Assert.Throws<InvalidOperationException>(() => Singleton<Failing>.instance);

        Failing.Fail = false;

        Assert.NotNull(Singleton<Failing>.instance);
    }
}
