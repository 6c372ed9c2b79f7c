/*
 * Lets the user pick one entry of Options by index and shows the choice in a caption. Show copies
 * the template, puts a full-screen blocker under it and makes a row per option; a row's toggle
 * leads to OnSelectItem, which sets Value and calls Hide. Hide destroys both objects, so each
 * opening builds its rows afresh from the current options. Value changes go through Set, which
 * limits the index, refreshes the caption and then notifies.
 */
namespace Engine.UI;

/// <summary>
/// A caption that opens a list of options when clicked. The list is a copy of <see cref="Template"/> named
/// "Dropdown List" under the drop-down; its rows are copies of the template's first toggle. Choosing a row sets
/// <see cref="Value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    /// <summary>The label the drop-down names as its item text (set in the template); the drop-down itself does not write it.</summary>
    public Text? ItemText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards,
    /// as AddOptions does.
    /// </summary>
    public List<DropdownOption> Options { get; } = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded => _list.Exists();

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var o in options)
        {
            Options.Add(new DropdownOption(o));
        }

        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly, so OnValueChanged is not raised. Options added next show their first
        // entry as chosen.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index of -1, or one past the end after entries were removed, gives no option and a
        // blank caption.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is { } t)
        {
            t.TextValue = option?.Text ?? string.Empty;
        }

        if (CaptionImage is { } img)
        {
            img.Sprite = option?.Image;
            // An Image without a sprite would draw as a plain rectangle, so it is switched off.
            img.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    public void Show()
    {
        // Refusing while expanded matters: a second list would overwrite _list and _blocker, and
        // Hide could no longer reach the first pair.
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Template is null)
        {
            return;
        }

        var list = EngineObject.Instantiate(Template.SceneObject, Transform);
        list.Name = "Dropdown List";
        list.SetActive(true);
        _list = list;
        // The list sorts above everything; a transparent blocker just below it closes it on an outside press.
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = 30000;
        if (list.GetComponent<GraphicRaycaster>() is null)
        {
            list.AddComponent<GraphicRaycaster>();
        }

        _blocker = CreateBlocker();
        // Passing true also finds a toggle on an inactive object. With no toggle the list opens
        // without generated rows, and the blocker can still close it.
        var templateToggle = list.GetComponentInChildren<Toggle>(true);
        if (templateToggle is null)
        {
            return;
        }

        var itemTemplate = templateToggle.SceneObject.GetComponent<DropdownItem>() ?? templateToggle.SceneObject.AddComponent<DropdownItem>();
        itemTemplate.Toggle ??= templateToggle;
        itemTemplate.Text ??= templateToggle.SceneObject.GetComponentInChildren<Text>(true);
        // Rows are copied from this object, so it is active during the loop and hidden afterwards,
        // leaving just the copies visible.
        itemTemplate.SceneObject.SetActive(true);
        for (int i = 0; i < Options.Count; i++)
        {
            var item = CreateItem(itemTemplate);
            item.SceneObject.Name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Options[i].Text;
            if (item.Text is { } t)
            {
                t.TextValue = Options[i].Text;
            }

            if (item.Image is { } img)
            {
                img.Sprite = Options[i].Image;
            }

            if (item.Toggle is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(i == _value);
                // A copy per pass is needed because the lambda captures the variable: with three
                // options, capturing i would make every row report 3.
                int index = i;
                // The toggle's new state is ignored, so clicking the row already ticked also
                // closes the list.
                toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            }
        }

        itemTemplate.SceneObject.SetActive(false);
    }

    public void Hide()
    {
        if (_list.Exists())
        {
            EngineObject.Destroy(_list);
        }

        _list = null;
        if (_blocker.Exists())
        {
            EngineObject.Destroy(_blocker);
        }

        _blocker = null;
    }

    private SceneObject CreateBlocker()
    {
        // Parented to the root canvas so that it covers the whole screen, not just the drop-down's
        // own panel; without a canvas the topmost transform serves.
        var root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.Transform ?? Transform.Root;
        var blocker = new SceneObject("Blocker");
        var rt = blocker.AddComponent<RectTransform>();
        rt.SetParent(root, false);
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 29999;
        blocker.AddComponent<GraphicRaycaster>();
        // Invisible, but it gives the raycaster a graphic to hit, so outside presses reach the
        // button.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>Makes one row from the row template (a copy under the template's parent).</summary>
    protected virtual DropdownItem CreateItem(DropdownItem itemTemplate)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        var copy = EngineObject.Instantiate(itemTemplate.SceneObject, itemTemplate.Transform.Parent);
        var item = copy.GetComponent<DropdownItem>()!;
        // Looked up on the copy, so that each row drives its own toggle and label. Overrides must
        // do likewise, since Show writes to whatever the item names.
        item.Toggle = copy.GetComponent<Toggle>();
        item.Text = copy.GetComponentInChildren<Text>(true);
        return item;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    private void OnSelectItem(int index)
    {
        // Listeners of OnValueChanged run here, while the list is still open.
        Value = index;
        Hide();
    }

    /// <summary>
    /// With three options, 7 becomes 2 and -5 becomes -1. Because an empty list turns any value
    /// into 0, fill Options before choosing a value.
    /// </summary>
    private void Set(int value, bool notify)
    {
        // -1 selects nothing (the caption shows no option); an empty list holds 0.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, -1, Options.Count - 1);
        if (v == _value)
        {
            return;
        }

        // Stored and shown before notifying, so listeners read the new Value.
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
