using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>One UI frame for a canvas of 2,000 elements (half images, half texts), a tenth changing each frame: rebuild, draw list, raycast.</summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private const int Elements = 2000;
    private readonly List<Image> _images = [];
    private readonly List<Engine.UI.Text> _texts = [];
    private readonly List<RaycastResult> _hits = [];
    private readonly DrawList _list = new();
    private string[] _labels = [];
    private HeadlessHost? _host;
    private EventSystem? _events;
    private PointerEventData? _pointer;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        Screen.SetSize(1334, 750);
        _host = new HeadlessHost();
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        _pointer = new PointerEventData(_events) { Position = new Vector2(667f, 375f) };
        _labels = new string[Elements];
        for (int i = 0; i < Elements; i++)
        {
            _labels[i] = "Item " + i.ToString(CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < Elements; i++)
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

    [Benchmark]
    public int Frame()
    {
        // A tenth of the elements change: 100 image colours and 100 texts.
        int f = ++_frame;
        int start = (f * 100) % _images.Count;
        for (int k = 0; k < 100; k++)
        {
            int i = (start + k) % _images.Count;
            _images[i].Color = (f & 1) == 0 ? Color.White : Color.Gray;
            _texts[i].TextValue = _labels[(i + f) % Elements];
        }

        Canvas.ForceUpdateCanvases();
        _list.Reset();
        UIRenderer.BuildDrawList(_list, 1334, 750);
        _events!.RaycastAll(_pointer!, _hits);
        return _list.Count + _hits.Count;
    }
}
