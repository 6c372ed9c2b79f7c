using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>
/// Makes every canvas blink whose graphics moved in a frame, so that rebuilt canvases show. Process-wide: on
/// from <see cref="enableCanvasCheck"/> to <see cref="disableCanvasCheck"/>. Main thread.
/// </summary>
public static class CanvasChecker
{
    static CanvasChecker() => ProcessState.Register(ResetForRun);

    private static readonly CanvasCheck<CanvasTesterImage> s_check = new();

    /// <summary>The markers added to canvases; null while checking is off.</summary>
    internal static IReadOnlyList<CanvasTesterImage>? Markers => s_check.Markers;

    /// <summary>Switches checking on (off first), marking every active canvas but <paramref name="exclude"/>.</summary>
    public static void enableCanvasCheck(Canvas? exclude) => s_check.Enable(exclude);

    public static void disableCanvasCheck() => s_check.Disable();

    internal static void ResetForRun() => s_check.Reset();

    /// <summary>
    /// The invisible marker of one canvas: a blink shows the canvas, hides it, shows, hides and shows it over five frames
    /// through a canvas group.
    /// </summary>
    public class CanvasTesterImage : Image
    {
#pragma warning disable CA1051, IDE1006 // State as the checker keeps it.
        public int tipUpdate;
        public CanvasGroup? myGroup;
#pragma warning restore CA1051, IDE1006

        /// <summary>Starts a blink unless one is running.</summary>
        public void startTipsAnim()
        {
            if (tipUpdate == 0)
            {
                tipUpdate = 1;
            }
        }

        protected override void OnCreated()
        {
            base.OnCreated();
            Color = new Color(0f, 0f, 0f, 0f);
            RaycastTarget = false;
        }

        protected override void OnFrame()
        {
            base.OnFrame();
            BlinkStep(this);
        }

        protected override void OnDestroyed()
        {
            if (myGroup.Exists())
            {
                EngineObject.Destroy(myGroup);
            }

            base.OnDestroyed();
        }

        private static void BlinkStep(CanvasTesterImage marker)
        {
            if (marker.tipUpdate == 0)
            {
                return;
            }

            var group = marker.SceneObject.GetComponent<CanvasGroup>();
            if (group is null)
            {
                group = marker.SceneObject.AddComponent<CanvasGroup>();
                marker.myGroup = group;
            }

            group.Alpha = marker.tipUpdate % 2 == 1 ? 1f : 0f;
            marker.tipUpdate++;
            if (marker.tipUpdate > 5)
            {
                group.Alpha = 1f;
                marker.tipUpdate = 0;
            }
        }
    }
}

/// <summary>One canvas checker's state: the markers it added and its subscription to the frame's canvas step.</summary>
internal sealed class CanvasCheck<TMarker>
    where TMarker : CanvasChecker.CanvasTesterImage
{
    private readonly List<CanvasRenderer> _canvasRenders = [];
    private readonly Action _check;
    private List<TMarker>? _allCanvasCheck;

    public CanvasCheck() => _check = CheckCanvases;

    public IReadOnlyList<TMarker>? Markers => _allCanvasCheck;

    public void Enable(Canvas? exclude)
    {
        Disable();
        _allCanvasCheck = [];
        Canvas.WillRenderCanvases += _check;
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (ReferenceEquals(canvas, exclude) || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            // A canvas object that already holds a graphic refuses the marker; it is not recorded.
            var marker = canvas.SceneObject.GetComponent<Graphic>() is null ? canvas.SceneObject.AddComponent<TMarker>() : null;
            if (marker is not null)
            {
                _allCanvasCheck.Add(marker);
            }
        }
    }

    public void Disable()
    {
        if (_allCanvasCheck is null)
        {
            return;
        }

        foreach (var marker in _allCanvasCheck)
        {
            // At once: a marker waiting for the end of the frame would still hold the canvas's graphic place.
            if (marker.Exists())
            {
                EngineObject.DestroyImmediate(marker);
            }
        }

        _allCanvasCheck = null;
        Canvas.WillRenderCanvases -= _check;
    }

    public void Reset()
    {
        _allCanvasCheck = null;
        Canvas.WillRenderCanvases -= _check;
    }

    /// <summary>For every active canvas, a blink when one of its own renderers moved this frame.</summary>
    private void CheckCanvases()
    {
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            _canvasRenders.Clear();
            canvas.SceneObject.GetComponentsInChildren(false, _canvasRenders);
            foreach (var cr in _canvasRenders)
            {
                // The markers are no content of their canvases: a new marker is not a move.
                if (cr.IsActiveAndEnabled && cr.HasMoved && cr.SceneObject.GetComponent<Graphic>() is { } g and not CanvasChecker.CanvasTesterImage && ReferenceEquals(g.Canvas, canvas))
                {
                    canvas.SceneObject.GetComponent<TMarker>()?.startTipsAnim();
                    break;
                }
            }
        }

        _canvasRenders.Clear();
    }
}
