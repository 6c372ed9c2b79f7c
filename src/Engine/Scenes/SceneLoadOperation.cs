namespace Engine.Scenes;

/// <summary>A scene load or unload that takes effect at the operation's first poll (the next frame).</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    private readonly Action _work;

    public SceneLoadOperation(Action work)
    {
        _work = work;
    }

    protected internal override void Poll()
    {
        try
        {
            _work();
        }
        finally
        {
            Complete();
        }
    }
}
