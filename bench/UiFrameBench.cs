using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// One UI frame for a canvas of 200, 2,000 or 20,000 elements (half images, half texts), a tenth changing each
/// frame: rebuild, draw list, raycast. The 2,000 case is the baseline, so the Ratio column shows how the frame
/// grows with the element count (10 for linear growth).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private int _elements;
    private readonly List<Image> _images = [];
    private readonly List<Engine.UI.Text> _texts = [];
    private readonly List<RaycastResult> _hits = [];
    private readonly DrawList _list = new();
    private string[] _labels = [];
    private HeadlessHost? _host;
    private EventSystem? _events;
    private PointerEventData? _pointer;
    private int _frame;

    [GlobalSetup(Target = nameof(Frame200))]
    public void Setup200() => Setup(200);

    [GlobalSetup(Target = nameof(Frame2000))]
    public void Setup2000() => Setup(2000);

    [GlobalSetup(Target = nameof(Frame20000))]
    public void Setup20000() => Setup(20000);

    [Benchmark]
    public int Frame200() => Frame();

    [Benchmark(Baseline = true)]
    public int Frame2000() => Frame();

    [Benchmark]
    public int Frame20000() => Frame();

    private void Setup(int elements)
    {
        _elements = elements;
        var count = elements;
        EngineLog.WriteToStandardOutput = false;
        // First: a new engine loop resets the process-wide state that the set-up below configures.
        _host = new HeadlessHost();
        Screen.SetSize(1334, 750);
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        _pointer = new PointerEventData(_events) { Position = new Vector2(667f, 375f) };
        _labels = new string[count];
        for (int i = 0; i < count; i++)
        {
            _labels[i] = "Item " + i.ToString(CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < count; i++)
        {
            var so = new SceneObject("E" + i.ToString(CultureInfo.InvariantCulture));
            var rt = so.AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, false);
            rt.SizeDelta = new Vector2(60f, 24f);
            rt.AnchoredPosition = new Vector2(((i % 40) * 32f) - 640f, ((i / 40) * 14f) - 350f);
            if (i % 2 == 0)
            {
                _images.Add(so.AddComponent<Image>());
            }
            else
            {
                var t = so.AddComponent<Engine.UI.Text>();
                t.FontSize = 14;
                t.TextValue = _labels[i];
                _texts.Add(t);
            }
        }

        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private int Frame()
    {
        // A tenth of the elements change: a twentieth of the images' colours and as many texts.
        int f = ++_frame;
        int changed = _elements / 20;
        int start = (f * changed) % _images.Count;
        for (int k = 0; k < changed; k++)
        {
            int i = (start + k) % _images.Count;

            // By the lap of the walk over the images, not the frame: a frame's parity would repeat at each visit
            // when a lap takes an even number of frames, and the image would no longer change.
            int lap = ((f * changed) + k) / _images.Count;
            _images[i].Color = (lap & 1) == 0 ? Color.White : Color.Gray;
            _texts[i].TextValue = _labels[(i + f) % _elements];
        }

        Canvas.ForceUpdateCanvases();
        _list.Reset();
        UIRenderer.BuildDrawList(_list, 1334, 750);
        _events!.RaycastAll(_pointer!, _hits);
        return _list.Count + _hits.Count;
    }
}
