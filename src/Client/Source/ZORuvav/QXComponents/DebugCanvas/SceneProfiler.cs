using System.Diagnostics;
using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>
/// Measures what a subset of the scene costs to render: the cameras that see it render into an off-screen texture
/// many times with everything of its kind off, then with only the subset on; the result is the difference of the
/// average pass times in seconds (it may be negative). Synchronous, main thread. Without a GPU timer this is the
/// engine's own draw work: the draw-list build headless, the submission in the window.
/// </summary>
public static class SceneProfiler
{
    static SceneProfiler() => ProcessState.Register(ResetForRun);

    private static readonly CanvasCheck<CanvasTesterImage> s_check = new();

    /// <summary>Cost of one UI subset, with every scene renderer off.</summary>
    public static float dumpUI(List<Graphic> graphics, RenderTexture rt, int times) =>
        executeForUI(() => processUI(graphics, rt, times));

    /// <summary>Cost of each UI subset, appended in order to <paramref name="resultList"/>; returns their sum.</summary>
    public static float dumpUIs(List<List<Graphic>> subsets, RenderTexture rt, int times, List<float> resultList)
    {
        ArgumentNullException.ThrowIfNull(subsets);
        ArgumentNullException.ThrowIfNull(resultList);
        return executeForUI(() => Each(subsets, resultList, s => processUI(s, rt, times)));
    }

    /// <summary>Cost of one subset of scene renderers, with every canvas off.</summary>
    public static float dumpRender(List<Renderer> renderers, RenderTexture rt, int times) =>
        executeForRender(() => processRender(renderers, rt, times));

    /// <summary>Cost of each subset of scene renderers, appended in order to <paramref name="resultList"/>; returns their sum.</summary>
    public static float dumpRenders(List<List<Renderer>> subsets, RenderTexture rt, int times, List<float> resultList)
    {
        ArgumentNullException.ThrowIfNull(subsets);
        ArgumentNullException.ThrowIfNull(resultList);
        return executeForRender(() => Each(subsets, resultList, s => processRender(s, rt, times)));
    }

    /// <summary>Runs <paramref name="measure"/> with every active scene renderer off; each gets its former state back.</summary>
    public static float executeForUI(Func<float> measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        return WithAllOff<Renderer>(measure);
    }

    /// <summary>One UI measurement: the subset's canvas cameras with all graphics off, then with exactly the subset on.</summary>
    public static float processUI(List<Graphic> graphics, RenderTexture rt, int times)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(rt);
        Engine.Graphics.Clear(rt, Color.Black);
        var found = SceneObject.FindObjectsOfType<Graphic>();
        var before = Disable(found);
        var cameras = new List<Camera>();
        try
        {
            foreach (var graphic in graphics)
            {
                var canvas = graphic.Exists() ? graphic.Canvas : null;
                if (canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay, WorldCamera: Camera camera } && camera.Exists() && !cameras.Contains(camera))
                {
                    camera.TargetTexture = rt;
                    cameras.Add(camera);
                    camera.Render();
                }
            }

            GC.Collect();
            return BaselineToLoaded(found, graphics, cameras, times);
        }
        finally
        {
            Release(cameras);
            Restore(found, before);
        }
    }

    /// <summary>Switches checking on (off first) with markers of its own, leaving out <paramref name="exclude"/>.</summary>
    public static void enableCanvasCheck(Canvas? exclude) => s_check.Enable(exclude);

    public static void disableCanvasCheck() => s_check.Disable();

    internal static void ResetForRun() => s_check.Reset();

    internal static float executeForRender(Func<float> measure) => WithAllOff<Canvas>(measure);

    /// <summary>One renderer measurement: the free cameras that see the subset's layers, all renderers off, then exactly the subset on.</summary>
    internal static float processRender(List<Renderer> renderers, RenderTexture rt, int times)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ArgumentNullException.ThrowIfNull(rt);
        Engine.Graphics.Clear(rt, Color.Black);
        var found = SceneObject.FindObjectsOfType<Renderer>();
        var all = new List<Camera>(Camera.AllCameras);
        var before = Disable(found);
        var cameras = new List<Camera>();
        try
        {
            all.Sort(static (a, b) => a.Depth > b.Depth ? 1 : a.Depth < b.Depth ? -1 : 0);
            int layers = 0;
            foreach (var r in renderers)
            {
                if (r.Exists())
                {
                    layers |= 1 << r.SceneObject.Layer;
                }
            }

            foreach (var camera in all)
            {
                if ((camera.CullingMask & layers) != 0 && camera.TargetTexture is null)
                {
                    camera.TargetTexture = rt;
                    cameras.Add(camera);
                    camera.Render();
                }
            }

            return BaselineToLoaded(found, renderers, cameras, times);
        }
        finally
        {
            Release(cameras);
            Restore(found, before);
        }
    }

    /// <summary>Everything of type T on active objects off while <paramref name="measure"/> runs; then each as it was.</summary>
    private static float WithAllOff<T>(Func<float> measure)
        where T : Component
    {
        var found = SceneObject.FindObjectsOfType<T>();
        var before = Disable(found);
        try
        {
            return measure();
        }
        finally
        {
            Restore(found, before);
        }
    }

    /// <summary>The timing with everything found off, then with exactly the subset on: loaded − baseline.</summary>
    private static float BaselineToLoaded<T>(T[] found, List<T> subsetList, List<Camera> cameras, int times)
        where T : Component
    {
        float baseline = Timing(cameras, times);
        var subset = new HashSet<T>(subsetList);
        foreach (var c in found)
        {
            c.Enabled = subset.Contains(c);
        }

        float loaded = Timing(cameras, times);
        return loaded - baseline;
    }

    private static void Release(List<Camera> cameras)
    {
        foreach (var camera in cameras)
        {
            camera.TargetTexture = null;
        }
    }

    /// <summary>Average seconds of one pass over <paramref name="cameras"/>; canvas updates are outside the clock.</summary>
    private static float Timing(List<Camera> cameras, int times)
    {
        long ticks = 0;
        for (int t = 0; t < times; t++)
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                Canvas.ForceUpdateCanvases();
                long start = Stopwatch.GetTimestamp();
                if (i == cameras.Count - 1)
                {
                    cameras[i].Render();
                }
                else
                {
                    cameras[i].RenderDontRestore();
                }

                ticks += Stopwatch.GetTimestamp() - start;
            }
        }

        return (float)((double)ticks / Stopwatch.Frequency / times);
    }

    private static float Each<T>(List<List<T>> subsets, List<float> results, Func<List<T>, float> measure)
    {
        float sum = 0f;
        foreach (var subset in subsets)
        {
            float r = measure(subset);
            results.Add(r);
            sum += r;
        }

        return sum;
    }

    private static bool[] Disable<T>(T[] components)
        where T : Component
    {
        var before = new bool[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            before[i] = components[i].Enabled;
            components[i].Enabled = false;
        }

        return before;
    }

    // Each found component gets the state it had before the measurement, also one disabled before.
    private static void Restore<T>(T[] components, bool[] before)
        where T : Component
    {
        for (int i = 0; i < components.Length; i++)
        {
            if (components[i].Exists())
            {
                components[i].Enabled = before[i];
            }
        }
    }

    /// <summary>The profiler's own canvas marker; it blinks as the canvas checker's does.</summary>
    public class CanvasTesterImage : CanvasChecker.CanvasTesterImage
    {
    }
}
