/*
 * Pins down when the engine calls a component's hooks: on adding, activating, stepping, destroying
 * and copying. Each test drives a HeadlessHost by hand, one Step per frame, and compares the
 * entries that Recorder components leave in their shared static log. xUnit makes a new instance of
 * the class for each test, so the constructor clears that log and the captured messages before
 * each one.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests()
    {
        Recorder.Log.Clear();
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Lifecycle_WholeLife_HooksInOrder()
    {
        // Created and Enabled stand before "added" in the expected list, so both hooks run inside
        // AddComponent; FirstFrame waits for the first Step.
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Recorder.Log.Add("added");
        _host.Step();
        _host.Step();
        o.SetActive(false);
        // Destroy only queues: the object is still alive after the call, and its Destroyed entry
        // follows "queued" in the next Step. Disabled came earlier, straight from SetActive.
        EngineObject.Destroy(o);
        Recorder.Log.Add("queued");
        Assert.False(o.IsDestroyed);
        _host.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal(
            ["a:Created", "a:Enabled", "added", "a:FirstFrame", "a:Frame", "a:LateFrame", "a:Frame", "a:LateFrame", "a:Disabled", "queued", "a:Destroyed"],
            Recorder.Log);
    }

    [Fact]
    public void AddComponent_InactiveObject_HooksWaitForActivation()
    {
        var o = new SceneObject("b");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(Recorder.Log);
        o.SetActive(true);
        Assert.Equal(["b:Created", "b:Enabled"], Recorder.Log);
    }

    [Fact]
    public void Destroy_NeverCreated_NoDestroyedHook()
    {
        var o = new SceneObject("c");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        // The object was inactive when the component was added, so Created never ran, and without
        // it there is no Destroyed either.
        EngineObject.DestroyImmediate(o);
        Assert.Empty(Recorder.Log);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void MadeAndDestroyedBetweenFrames_OthersKeepTheirHooksInOrder()
    {
        // Objects destroyed before their first frame leave the hook lists at once; the ones around them stay.
        new SceneObject("a").AddComponent<Recorder>();
        EngineObject.DestroyImmediate(new SceneObject("b").AddComponent<Recorder>().SceneObject);
        EngineObject.DestroyImmediate(new SceneObject("c").AddComponent<Recorder>().SceneObject);
        new SceneObject("d").AddComponent<Recorder>();
        EngineObject.DestroyImmediate(new SceneObject("e").AddComponent<Recorder>().SceneObject);
        // Drops the entries made while adding and destroying, so the list below holds only what
        // the two steps cause.
        Recorder.Log.Clear();
        _host.Step();
        _host.Step();
        // Hooks are grouped by kind and not by object: both FirstFrame calls come first, then both
        // Frame calls, then both LateFrame calls.
        Assert.Equal(["a:FirstFrame", "d:FirstFrame", "a:Frame", "d:Frame", "a:LateFrame", "d:LateFrame", "a:Frame", "d:Frame", "a:LateFrame", "d:LateFrame"], Recorder.Log);
    }

    [Fact]
    public void DestroyImmediate_InsideOwnFrame_SafeAndOthersRun()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        // Recorder logs its Frame entry before it runs this action, so "a" leaves exactly one
        // entry while "b" must still run in both steps.
        a.OnFrameAction = r => EngineObject.DestroyImmediate(r.SceneObject);
        _host.Step();
        _host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(2, Recorder.Log.Count(s => s == "b:Frame"));
        Assert.Single(Recorder.Log, "a:Frame");
    }

    [Fact]
    public void Hook_Throws_LoggedAndFrameGoesOn()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        // "a" was added first and so runs first; a "b:Frame" entry proves that the loop went on
        // past the exception.
        a.OnFrameAction = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("b:Frame", Recorder.Log);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Exception && e.Message.Contains("boom", StringComparison.Ordinal) && e.StackTrace.Length > 0);
    }

    [Fact]
    public void Deactivate_StopsRoutines_DisableDoesNot()
    {
        var r = new SceneObject("r").AddComponent<Recorder>();
        var count = 0;
        IEnumerator Body()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        r.StartRoutine(Body());
        r.Enabled = false;
        _host.RunFrames(2);
        // The body runs once up to its first yield when started and once in each of the two
        // frames, which makes 3 although the component is disabled.
        Assert.Equal(3, count);
        // Enabled again, so that only the inactive object can be what stops the routine.
        r.Enabled = true;
        r.SceneObject.SetActive(false);
        _host.RunFrames(2);
        Assert.Equal(3, count);
    }

    [Fact]
    public void Instantiate_InsideOnCreated_CopyCreatedParentsFirst()
    {
        var proto = new SceneObject("p");
        // With the parent inactive, adding the recorders calls no hooks; they run on activation
        // and are cleared before the copy is made.
        proto.SetActive(false);
        var child = new SceneObject("k");
        child.Transform.SetParent(proto.Transform);
        proto.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        proto.SetActive(true);
        Recorder.Log.Clear();
        var copy = EngineObject.Instantiate(proto);
        Assert.Equal("p(Clone)", copy.Name);
        // The parent gets both Created and Enabled before the child gets either, and only the
        // root's name gains "(Clone)".
        Assert.Equal(["p(Clone):Created", "p(Clone):Enabled", "k:Created", "k:Enabled"], Recorder.Log);
        Assert.Equal("p(Clone) (Engine.SceneObject)", copy.ToString());
    }
}
