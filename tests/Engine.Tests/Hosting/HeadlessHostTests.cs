using System.Text.Json;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Input_TapWithinFrame_DownAndUpSeen()
    {
        _host.Input.TapKey(KeyCode.Escape);
        _host.Input.PressButton(0);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void DumpScene_LiveTree_NamesAndComponents()
    {
        var root = new SceneObject("Root") { Tag = "MainCamera" };
        new SceneObject("Child").Transform.SetParent(root.Transform);
        using var doc = JsonDocument.Parse(HeadlessHost.DumpScene());
        var r = doc.RootElement.GetProperty("scenes")[0].GetProperty("roots")[0];
        Assert.Equal("Root", r.GetProperty("name").GetString());
        Assert.Equal("MainCamera", r.GetProperty("tag").GetString());
        Assert.Equal("Engine.Transform", r.GetProperty("components")[0].GetProperty("type").GetString());
        Assert.Equal("Child", r.GetProperty("children")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void RunUntil_NeverTrue_False()
    {
        Assert.False(_host.RunUntil(() => false, 3));
        Assert.Equal(3, Time.FrameCount);
    }
}
