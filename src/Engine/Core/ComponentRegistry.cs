namespace Engine;

/// <summary>The frame lists of enabled components, one per hook, and the components awaiting their first frame.</summary>
internal static class ComponentRegistry
{
    static ComponentRegistry() => ProcessState.Register(Reset);

    public static readonly HookList Frame = new();
    public static readonly HookList LateFrame = new();
    public static readonly HookList FixedFrame = new();
    public static readonly HookList Gui = new();
    private static readonly List<Component> s_firstFrame = [];
    private static bool s_runningFirstFrames;

    public static void Register(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            Frame.Add(c);
        }

        if ((hooks & HookMask.LateFrame) != 0)
        {
            LateFrame.Add(c);
        }

        if ((hooks & HookMask.FixedFrame) != 0)
        {
            FixedFrame.Add(c);
        }

        if ((hooks & HookMask.Gui) != 0)
        {
            Gui.Add(c);
        }

        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            if (!s_runningFirstFrames)
            {
                // Components destroyed before their first frame would be skipped by it; those at the end go
                // now, so objects made and destroyed between frames are not held until the next one.
                var n = s_firstFrame.Count;
                while (n > 0 && s_firstFrame[n - 1].IsDestroyed)
                {
                    s_firstFrame[--n].FirstFramePending = false;
                }

                s_firstFrame.RemoveRange(n, s_firstFrame.Count - n);
            }

            c.FirstFramePending = true;
            s_firstFrame.Add(c);
        }
    }

    public static void Unregister(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            Frame.Remove(c);
        }

        if ((hooks & HookMask.LateFrame) != 0)
        {
            LateFrame.Remove(c);
        }

        if ((hooks & HookMask.FixedFrame) != 0)
        {
            FixedFrame.Remove(c);
        }

        if ((hooks & HookMask.Gui) != 0)
        {
            Gui.Remove(c);
        }

        // Left in the pending list; the flag makes the first-frame phase skip it.
        c.FirstFramePending = false;
    }

    /// <summary>Runs OnFirstFrame of every pending component, including ones enabled during this phase.</summary>
    public static void RunFirstFrames()
    {
        s_runningFirstFrames = true;
        try
        {
            for (var i = 0; i < s_firstFrame.Count; i++)
            {
                var c = s_firstFrame[i];
                if (!c.FirstFramePending)
                {
                    continue;
                }

                c.FirstFramePending = false;
                if (c.IsDestroyed || c.FirstFrameDone || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                c.FirstFrameDone = true;
                c.DriveFirstFrame();
            }
        }
        finally
        {
            s_runningFirstFrames = false;
        }

        s_firstFrame.Clear();
    }

    public static void Walk(HookList list, HookMask which)
    {
        var n = list.BeginWalk();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = list.At(i);

                // A component enabled after the first-frame phase waits for its first frame.
                if (c is null || !c.FirstFrameDone)
                {
                    continue;
                }

                switch (which)
                {
                    case HookMask.Frame:
                        c.DriveFrame();
                        break;
                    case HookMask.LateFrame:
                        c.DriveLateFrame();
                        break;
                    case HookMask.FixedFrame:
                        c.DriveFixedFrame();
                        break;
                    default:
                        c.DriveGui();
                        break;
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    public static void Reset()
    {
        Frame.Clear();
        LateFrame.Clear();
        FixedFrame.Clear();
        Gui.Clear();
        s_firstFrame.Clear();
        s_runningFirstFrames = false;
    }
}
