using Engine.Java;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// The frame loop. Hosts call <see cref="RunFrame"/> once per frame on the main thread (the thread that made
/// the loop). Frame order: input and window events (focus, pause) -> time -> synchronisation context pump ->
/// async operations polled -> fixed steps -> OnFirstFrame -> OnFrame -> routines -> invokes and tweens ->
/// OnLateFrame -> canvas update ("before canvases render" event, layout, graphics) -> render and OnGui ->
/// end-of-frame routines -> deferred destruction. Making a loop starts a run: it resets the process-wide state
/// (<see cref="ProcessState.ResetForRun"/>) and an earlier quit request, and makes its thread the main thread
/// for Java calls. After each frame the host
/// draws <see cref="DrawList"/>; when the run ends (quit, frame limit, window closed) it calls
/// <see cref="NotifyQuit"/>.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private const int MaxFixedStepsPerFrame = 16;
    private readonly SynchronizationContext? _previousContext;
    private readonly Queue<(int Kind, bool Value)> _windowEvents = new();
    private bool _quitSent;
    private bool _disposed;

    /// <summary>Makes the loop, resets the process-wide state and installs the main-thread context on this thread.</summary>
    public EngineLoop()
    {
        ProcessState.ResetForRun();
        Application.ClearQuit();
        MainThreadId = Environment.CurrentManagedThreadId;
        JavaVM.SetMainThread(MainThreadId);
        Context = new MainThreadContext(MainThreadId);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Renderer = FrameRenderer.Attach(this);
        Renderer.OverlayRendering += DrawCanvases;
        PhysicsRaycaster.Provider = new PhysicsUIProvider();
        Current = this;
    }

    /// <summary>The loop made last; null when none.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>Managed id of the thread driving the loop.</summary>
    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public MainThreadContext Context { get; }

    /// <summary>What the host feeds; read at the start of the next frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>
    /// Raised at the very start of each frame, before <see cref="Input"/> is read: the last moment to feed the
    /// frame's input (a replayed input script does). <see cref="FrameCount"/> is still the previous frame's.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>Raised at the start of the canvas phase, before layout and graphics.</summary>
    public event Action? BeforeCanvasesRender;

    /// <summary>Layout pass of the canvas phase (registered by the UI layer).</summary>
    public event Action? CanvasLayout;

    /// <summary>Graphics pass of the canvas phase, after layout.</summary>
    public event Action? CanvasGraphics;

    /// <summary>The render step, called in the render phase before OnGui: the cameras and the overlay pass of <see cref="Renderer"/>.</summary>
    public Action? Render { get; set; }

    /// <summary>Builds each frame's draw list from the cameras, the overlay canvases and OnGui.</summary>
    public FrameRenderer Renderer { get; }

    /// <summary>
    /// What this frame draws, in frame pixels (origin top-left): the cameras, then the overlay pass, then
    /// OnGui. The host hands it to its backend after <see cref="RunFrame"/>. Main thread.
    /// </summary>
    public DrawList DrawList => Renderer.DrawList;

    /// <summary>Frames run so far by this loop.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True once <see cref="Application.Quit(int)"/> was called; the host ends its loop after the frame.</summary>
    public static bool QuitRequested => Application.IsQuitRequested;

    /// <summary>Raised by <see cref="NotifyQuit"/>, before the components' hooks.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Queues a focus change; delivered at the start of the next frame: <see cref="Application.IsFocused"/>
    /// and <see cref="Application.FocusChanged"/>, then OnApplicationFocus hooks, only when the state
    /// changes. Main thread.
    /// </summary>
    public void NotifyFocus(bool hasFocus) => _windowEvents.Enqueue((0, hasFocus));

    /// <summary>As <see cref="NotifyFocus"/>, for pause (minimised) and <see cref="Application.IsPaused"/>. Main thread.</summary>
    public void NotifyPause(bool paused) => _windowEvents.Enqueue((1, paused));

    /// <summary>
    /// Ends the run, once: raises <see cref="Quitting"/>, calls OnApplicationQuit on the components of
    /// active objects and saves <see cref="Prefs"/>. Hosts call it when their loop ends. Main thread.
    /// </summary>
    public void NotifyQuit()
    {
        if (_quitSent)
        {
            return;
        }

        _quitSent = true;
        Raise(Quitting);
        ForEachLiveComponent(static c => c.DriveQuit());
        Prefs.Save();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds. Main thread only.</summary>
    public void RunFrame(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Raise(FrameStarting);
        Engine.Input.BeginFrame(Input);
        while (_windowEvents.TryDequeue(out var ev))
        {
            if (ev.Kind == 0)
            {
                if (Application.NotifyFocus(ev.Value))
                {
                    ForEachLiveComponent(ev.Value ? static c => c.DriveFocus(true) : static c => c.DriveFocus(false));
                }
            }
            else if (Application.NotifyPause(ev.Value))
            {
                ForEachLiveComponent(ev.Value ? static c => c.DrivePause(true) : static c => c.DrivePause(false));
            }
        }

        Time.BeginFrame(deltaSeconds);
        Context.Pump();
        AsyncOperationRegistry.PollAll();
        RunFixedSteps();
        ComponentRegistry.RunFirstFrames();
        ComponentRegistry.Walk(ComponentRegistry.Frame, HookMask.Frame);
        RoutineScheduler.ResumeRegular();
        InvokeScheduler.Run();
        TweenManager.Update(Time.ScaledDelta, Time.UnscaledDeltaTime);
        ComponentRegistry.Walk(ComponentRegistry.LateFrame, HookMask.LateFrame);
        Raise(BeforeCanvasesRender);
        Raise(CanvasLayout);
        Raise(CanvasGraphics);
        try
        {
            Render?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        ComponentRegistry.Walk(ComponentRegistry.Gui, HookMask.Gui);
        RoutineScheduler.ResumeEndOfFrame();
        DestroyQueue.Run();
        FrameCount++;
    }

    // The canvases go after the cameras and before OnGui; canvases of a camera are projected through it.
    private static void DrawCanvases(DrawList list)
    {
        UIRenderer.WorldCamera = Camera.Main;
        UIRenderer.BuildDrawList(list, Screen.Width, Screen.Height);
    }

    /// <summary>Restores the previous synchronisation context of the main thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(SynchronizationContext.Current, Context))
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private static void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var n = 0;
        Time.InFixedStep = true;
        try
        {
            while (Time.FixedAccumulator >= step && n < MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator -= step;
                n++;
                ComponentRegistry.Walk(ComponentRegistry.FixedFrame, HookMask.FixedFrame);
            }

            if (n == MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void ForEachLiveComponent(Action<Component> action)
    {
        var nodes = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenesForSearch().ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                root.CollectSubtree(nodes, includeInactive: false);
            }
        }

        foreach (var node in nodes)
        {
            foreach (var c in node.ComponentsSnapshotList())
            {
                if (c.Created && !c.IsDestroyed && node.ActiveInHierarchy)
                {
                    action(c);
                }
            }
        }
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
