/*
 * Exercises QXBehaviour on live scene objects: the order of its lifecycle hooks, the release of
 * objects handed to addToReleaseList, and the text that ToString builds from the scene object's
 * name. The nested helpers write into one shared journal, so component hooks and object disposals
 * can be compared as a single sequence. After Destroy the host is stepped before checking, while
 * DestroyImmediate is checked straight away.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Base;

[Collection("Diagnostic")]
public sealed class QXBehaviourTests : EngineFixture
{
    private sealed class Journaled(string name, List<string> journal) : QXObject
    {
        public override void Dispose()
        {
            journal.Add("dispose " + name);
            base.Dispose();
        }
    }

    private sealed class Recording : QXBehaviour
    {
        public List<string> Journal { get; } = [];

        protected override void OnCreated() => Journal.Add("created");

        protected override void OnEnabled() => Journal.Add("enabled");

        protected override void OnFirstFrame() => Journal.Add("first frame");

        protected override void OnDisabled() => Journal.Add("disabled");

        /// <summary>
        /// Entries on both sides of the base call show that the list is still full on entry and
        /// that the base call releases it.
        /// </summary>
        protected override void OnDestroyed()
        {
            Journal.Add("destroyed, list " + AutoReleaseList!.Count);
            base.OnDestroyed();
            Journal.Add("after base, destroyed flag " + Destroyed);
        }
    }

    [Fact]
    public void Lifecycle_CreateToggleDestroy_RecordsHooksAndReleasesListLastFirst()
    {
        var so = new SceneObject("Hero");
        var c = so.AddComponent<Recording>();
        var first = new Journaled("a", c.Journal);
        var second = new Journaled("b", c.Journal);
        c.addToReleaseList(first);
        c.addToReleaseList(second);
        // This step lets the first-frame hook run before the toggling, which then adds "disabled"
        // and "enabled" but no second "first frame".
        Host.Step();
        so.SetActive(false);
        so.SetActive(true);

        EngineObject.Destroy(so);
        Host.Step();

        Assert.Equal(
            [
                "created", "enabled", "first frame", "disabled", "enabled",
                "disabled", "destroyed, list 2", "dispose b", "dispose a", "after base, destroyed flag True",
            ],
            c.Journal);
        Assert.True(c.Destroyed);
        Assert.Empty(c.AutoReleaseList!);
        Assert.Equal("Hero", first.RefName);
        Assert.True(first.IsDisposed && second.IsDisposed);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Log && e.Message.EndsWith("OnDestroy:Hero", StringComparison.Ordinal));
    }

    [Fact]
    public void OnDestroyed_ObjectHeldElsewhere_OnlyLowersItsCount()
    {
        var c = new SceneObject("Panel").AddComponent<QXBehaviour>();
        var shared = new QXObject();
        // The count goes to 1 here, to 2 when the list takes the object, and back to 1 when the
        // component is destroyed, so nothing is disposed.
        shared.Retain();
        c.addToReleaseList(shared);

        EngineObject.DestroyImmediate(c);

        Assert.Equal(1, shared.RefCount);
        Assert.False(shared.IsDisposed);
    }

    /// <summary>
    /// A leading bracket has no text before it to cut out, so the third case gets the full text
    /// including the type name.
    /// </summary>
    [Theory]
    [InlineData("Panel (1)", "Panel")]
    [InlineData("Hero", "Hero")]
    [InlineData("(odd) name", "(odd) name (ZORuvav.QXBehaviour)")]
    [InlineData("", "")]
    public void ToString_SceneObjectName_GivesTextBeforeTheBlankAndBracket(string name, string expected)
    {
        var c = new SceneObject(name).AddComponent<QXBehaviour>();

        Assert.Equal(expected, c.ToString());
    }
}
