/*
 * Turns link markup into colour tags and makes the resulting stretches of text pressable.
 * UpdateContent parses the raw markup into link records holding character positions in the
 * displayed text; OnPopulateMesh turns those positions into boxes, and a routine started there
 * draws the underlines one step later. The pointer handlers test presses against the boxes and
 * swap the displayed text between a normal and a darkened version of equal length, so the recorded
 * positions stay valid. The raw markup is kept in _raw, apart from the displayed text held by the
 * base class.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>
/// A text with tappable links written as &lt;url=...&gt; and &lt;msg=...&gt; tags: the tags become colour tags,
/// a press darkens the link, a release on it hands its value to <see cref="NotifyUrl"/> / <see cref="NotifyMsg"/>.
/// </summary>
public class HyperText : Text, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Length of "<color=#RRGGBBAA>" and of it plus "</color>": a link's visible text starts this far after its tag.
    private const int ColorOpenLength = 17;
    private const int ColorTagsLength = 25;
    private const float PressTint = 0.7f;

    // Markup comes from servers and scripts: bounded match time, no unbounded backtracking in the colour group.
    private static readonly Regex s_regex = new(
        @"<\s*(url|msg)\s*=(.+?)\s*(color=([^>]+?))?>(.*?)<\s*/\1\s*>",
        RegexOptions.Multiline | RegexOptions.CultureInvariant,
        TimeSpan.FromMilliseconds(100));

    /// <summary>
    /// Link records in text order; UpdateContent fills them and OnPopulateMesh renews their boxes.
    /// </summary>
    private readonly List<HyperTextInfo> _infoList = [];
    /// <summary>
    /// Underline images shared by all links and reused by position; CreateLines numbers them across
    /// links.
    /// </summary>
    private readonly List<Image> _imageList = [];
    private readonly List<UIVertex> _stream = [];
    /// <summary>
    /// The link under the current press, or null. It stays set when a drag leaves the link, so that
    /// returning can darken it again.
    /// </summary>
    private HyperTextInfo? _pointDown;
    /// <summary>
    /// Displayed text with colour tags in their normal colours; _highlightText is the same text
    /// with the pressed link's colour darkened.
    /// </summary>
    private string _originalText = string.Empty;
    private string _highlightText = string.Empty;
    /// <summary>
    /// True while the darkened text is shown; a release acts on the link only then.
    /// </summary>
    private bool _focused;
    private Routine? _createLinesRoutine;
    /// <summary>
    /// Null until the first assignment or UpdateContent; until then the base text counts as the
    /// markup.
    /// </summary>
    private string? _raw;

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public Action<string>? NotifyUrl;
    public Action<string>? NotifyMsg;

    /// <summary>Colour of links written without one.</summary>
    public Color Highlight = Color.White;

    /// <summary>Kept for the script layer; the behaviour does not use it.</summary>
    public Color PressDown = Color.White;

    /// <summary>How far (local units) outside a link's boxes a press still hits it.</summary>
    public float Border = 10f;

    public bool Underline = true;

    /// <summary>Receives the drag notifications, when set.</summary>
    public ScrollRect? Scroll;
#pragma warning restore CA1051, IDE1006

    /// <summary>The raw markup.</summary>
    public string Text => _raw ?? base.TextValue;

    /// <summary>The links of the current markup, in order.</summary>
    public IReadOnlyList<HyperTextInfo> InfoList => _infoList;

    /// <summary>Reads the raw markup; writing stores it and rebuilds the links.</summary>
    public override string TextValue
    {
        get => Text;
        set
        {
            _raw = value ?? string.Empty;
            UpdateContent();
        }
    }

    /// <summary>
    /// Rebuilds the links and the displayed text from the raw markup. Any press in progress is
    /// dropped, because its link record is no longer in the list.
    /// </summary>
    public void UpdateContent()
    {
        _infoList.Clear();
        // Without an assigned value, the text already held by the base class is taken as markup,
        // once; later runs must not read the converted text back.
        _raw ??= base.TextValue;
        string raw = _raw;
        string text = raw;
        try
        {
            // Characters removed so far by the conversion, negative when text was added. For
            // "ab<url=x>hi</url>" the match is 15 long and its replacement 27, so shift becomes 15
            // - 2 - 25 = -12 and the next link's position moves 12 to the right.
            int shift = 0;
            for (var m = s_regex.Match(raw); m.Success; m = m.NextMatch())
            {
                // Groups: 1 is the tag name, 2 the value, 4 the colour if given, 5 the visible
                // text. The visible text cannot contain a line feed, as the dot does not match one
                // here.
                string visible = m.Groups[5].Value;
                var info = new HyperTextInfo
                {
                    key = m.Groups[1].Value,
                    value = m.Groups[2].Value,
                    color = ParseColorStr(m.Groups[4].Value),
                };
                info.startIndex = m.Index - shift;
                // In the example above the tag starts at 2 and "hi" at 2 + 17 = 19.
                info.index = info.startIndex + ColorOpenLength;
                info.length = visible.Length;
                _infoList.Add(info);
                string replacement = string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", GetColorStr(info.color), visible);
                // Replaces all equal occurrences at once. A repeated identical link finds nothing
                // left to replace later, but still gets its own record and its share of the shift.
                text = text.Replace(m.Value, replacement, StringComparison.Ordinal);
                shift += m.Length - visible.Length - ColorTagsLength;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // A timeout can strike after some links were read, so those are dropped too and the
            // text falls back to the untouched markup.
            EngineLog.Warning("HyperText: link markup took too long to read, shown as it is: " + SceneObject.Name);
            _infoList.Clear();
            text = raw;
        }

        _pointDown = null;
        _focused = false;
        _originalText = text;
        base.TextValue = text;
    }

    /// <summary>
    /// Swaps the displayed text only when the state changes, so repeated drag events do not
    /// reassign it. OnPointerDown must have built _highlightText for the current link before this
    /// is called with true.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (_focused == focused)
        {
            return;
        }

        _focused = focused;
        base.TextValue = focused ? _highlightText : _originalText;
    }

    /// <summary>"#RRGGBBAA" of the colour (each channel's integer part of × 255).</summary>
    public static string GetColorStr(Color color) => string.Create(
        CultureInfo.InvariantCulture,
        $"#{(int)(color.R * 255f):X2}{(int)(color.G * 255f):X2}{(int)(color.B * 255f):X2}{(int)(color.A * 255f):X2}");

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without "#"; shorter texts give <see cref="Highlight"/>.</summary>
    /// <exception cref="FormatException">A pair is not hexadecimal.</exception>
    public Color ParseColorStr(string text)
    {
        // "#ff8000" gives red 1, green 128/255, blue 0 and alpha 1. Seven digits also give alpha
        // 1, since alpha is read only from a complete fourth pair.
        var s = (text ?? string.Empty).Trim().TrimStart('#');
        if (s.Length < 6)
        {
            return Highlight;
        }

        float a = s.Length >= 8 ? Pair(s, 6) : 1f;
        return new Color(Pair(s, 0), Pair(s, 2), Pair(s, 4), a);

        static float Pair(string s, int at) => int.Parse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; the pressed text and its underline both use it.
    /// </summary>
    public static Color TintColor(Color color, float value) => new(color.R * value, color.G * value, color.B * value, color.A);

    /// <summary>
    /// Waits one step so that the underline objects are not created or destroyed inside the mesh
    /// pass that starts it. The field is cleared so a later mesh pass does not stop a finished
    /// routine.
    /// </summary>
    public IEnumerator DelayCreateLines()
    {
        yield return null;
        _createLinesRoutine = null;
        CreateLines();
    }

    /// <summary>
    /// Places one underline per box with a positive width, taking images from the shared list in
    /// order. n ends as the number in use, so the Clear at the end removes the surplus, or every
    /// line when Underline is off.
    /// </summary>
    public void CreateLines()
    {
        int n = 0;
        if (Underline)
        {
            foreach (var info in _infoList)
            {
                info.lineList.Clear();
                var color = info == _pointDown && _focused ? TintColor(info.color, PressTint) : info.color;
                foreach (var box in info.rectList)
                {
                    if (box.Width <= 0f)
                    {
                        continue;
                    }

                    var line = UnderlineImage(n);
                    line.Color = color;
                    var rt = line.RectTransform;
                    // With the pivot at the corner, the local position is the line's bottom left:
                    // it covers from 3 to 1 units below the box.
                    rt.Pivot = Vector2.Zero;
                    rt.LocalPosition = new Vector3(box.X, box.Y - 3f, 0f);
                    rt.SizeDelta = new Vector2(box.Width, 2f);
                    info.lineList.Add(line);
                    n++;
                }
            }
        }

        Clear(n);
    }

    /// <summary>Destroys the underline images from <paramref name="startIndex"/> on.</summary>
    public void Clear(int startIndex)
    {
        // Runs backwards because each removal shifts the entries after it.
        for (int i = _imageList.Count - 1; i >= startIndex && i >= 0; i--)
        {
            var image = _imageList[i];
            if (image.Exists())
            {
                if (Application.IsPlaying)
                {
                    Destroy(image.SceneObject);
                }
                else
                {
                    DestroyImmediate(image.SceneObject);
                }
            }

            _imageList.RemoveAt(i);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A press still shown as dark, from a pointer that was not released, is undone before the
        // new one is looked up.
        if (_pointDown is not null && _focused)
        {
            base.TextValue = _originalText;
        }

        _pointDown = null;
        _focused = false;
        var local = ToLocal(eventData.Position);
        float best = float.MaxValue;
        foreach (var info in _infoList)
        {
            float d = info.Distance(local.X, local.Y, Border);
            // Strictly less, so on a tie the earlier link wins, and a link out of reach, at the
            // largest float, is not chosen.
            if (d < best)
            {
                best = d;
                _pointDown = info;
            }
        }

        if (_pointDown is { } link)
        {
            // "<color=" is 7 characters and "#RRGGBBAA" 9, so only positions 7 to 15 of the tag
            // are exchanged and the text length does not change.
            int at = link.startIndex + 7;
            _highlightText = string.Concat(
                _originalText.AsSpan(0, at),
                GetColorStr(TintColor(link.color, PressTint)),
                _originalText.AsSpan(link.startIndex + 16));
            SetFocus(true);
        }
    }

    /// <summary>
    /// Acts only if the press is still on its link; after a drag off it, OnDrag has already
    /// restored the text and nothing is sent.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointDown is { } link && _focused)
        {
            if (link.key == "url")
            {
                if (NotifyUrl is not null)
                {
                    NotifyUrl(link.value);
                }
                else
                {
                    OpenAddress(link.value);
                }
            }
            else if (link.key == "msg")
            {
                NotifyMsg?.Invoke(link.value);
            }

            // Read after the handler has run: if the handler assigned new markup, _originalText is
            // already the new text.
            base.TextValue = _originalText;
        }

        _pointDown = null;
        _focused = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => Scroll?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_pointDown is { } link)
        {
            // Compares with the pressed link only, so sliding onto another link does not select
            // it.
            var local = ToLocal(eventData.Position);
            SetFocus(link.Distance(local.X, local.Y, Border) < float.MaxValue);
        }

        Scroll?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => Scroll?.OnEndDrag(eventData);

    protected override void OnCreated()
    {
        base.OnCreated();
        UpdateContent();
    }

    protected override void OnDestroyed()
    {
        Clear(0);
        base.OnDestroyed();
    }

    /// <summary>
    /// Measures the links' boxes from the generated text mesh. The character index doubles as the
    /// quad index, which relies on one quad per character of the displayed text, tags included.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        vh.GetUIVertexStream(_stream);
        int quads = _stream.Count / 6;
        foreach (var info in _infoList)
        {
            info.rectList.Clear();
            bool open = false;
            float left = 0f, bottom = 0f, right = 0f, top = 0f;
            // The second bound stops at the end of the mesh when it holds fewer quads than the
            // text has characters.
            for (int i = info.index; i < info.index + info.length && i < quads; i++)
            {
                // Six stream vertices form a quad: entry 4 is its bottom left corner, entry 1 its
                // top right.
                var bl = _stream[(6 * i) + 4].Position;
                var tr = _stream[(6 * i) + 1].Position;
                // Quads without height draw nothing and would distort the box.
                if (bl.Y == tr.Y)
                {
                    continue;
                }

                // A quad wholly above or below the box is on another line. With a box from 0 to
                // 20, a quad from -25 to -5 closes it and opens the next.
                if (open && (bl.Y > top || tr.Y < bottom))
                {
                    info.rectList.Add(Rect.MinMax(left, bottom, right, top));
                    open = false;
                }

                if (!open)
                {
                    (left, bottom, right, top) = (bl.X, bl.Y, tr.X, tr.Y);
                    open = true;
                    continue;
                }

                // Left is not widened: within a line the first quad is taken as the leftmost.
                top = MathF.Max(top, tr.Y);
                bottom = MathF.Min(bottom, bl.Y);
                right = MathF.Max(right, tr.X);
            }

            if (open)
            {
                info.rectList.Add(Rect.MinMax(left, bottom, right, top));
            }
        }

        _stream.Clear();
        if (Application.IsPlaying && IsActiveAndEnabled)
        {
            // Several mesh passes before the routine runs leave only the last one pending.
            if (_createLinesRoutine is not null)
            {
                StopRoutine(_createLinesRoutine);
            }

            _createLinesRoutine = StartRoutine(DelayCreateLines());
        }
    }

    private static void OpenAddress(string value)
    {
        // Only absolute http and https addresses are opened; relative ones and other schemes are
        // logged instead.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Application.OpenUrl(value);
            return;
        }

        EngineLog.Warning("HyperText: not an http or https address, not opened: " + value);
    }

    /// <summary>
    /// Brings a screen point into the text's local space, the space of the link boxes.
    /// </summary>
    private Vector2 ToLocal(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, Canvas?.EventCamera, out var local);
        return local;
    }

    /// <summary>
    /// Returns the image at position n, making one if needed. Callers count up from 0, so a new
    /// image is appended exactly at n.
    /// </summary>
    private Image UnderlineImage(int n)
    {
        if (n < _imageList.Count && _imageList[n].Exists())
        {
            return _imageList[n];
        }

        var so = new SceneObject("underline");
        so.AddComponent<RectTransform>().SetParent(Transform, false);
        var image = so.AddComponent<Image>();
        // The line must not catch presses meant for the text.
        image.RaycastTarget = false;
        if (n < _imageList.Count)
        {
            // A destroyed image is replaced in its own slot to keep the numbering.
            _imageList[n] = image;
        }
        else
        {
            _imageList.Add(image);
        }

        return image;
    }
}
