/*
 * Routes bound values to one text component. Init looks up the text, remembers its font and gives
 * each binding its update method; those methods then pass every value they receive to BinderViews.
 */
using Engine;
using Engine.UI;

namespace RORariduv;

/// <summary>Shows a model member on the first text below it, optionally with its colour and font. Main thread only.</summary>
public class TextBinder : BindingBase
{
#pragma warning disable CA1051 // Authored data of templates.
    public Text? Label;

    public BindingInfo LabelBinding = new("Label");

    public BindingInfo ColorBinding = new("Color");

    public BindingInfo FontBinding = new("Font") { Filters = BindingFilter.Properties };

    /// <summary>Composite format applied to the value; empty shows the value's text.</summary>
    public string FormatString = string.Empty;
#pragma warning restore CA1051

    private Font? _rawFont;

    public bool IsInit { get; private set; }

    public void UpdateLabel(object? arg) => BinderViews.UpdateLabel(Label, FormatString, arg);

    public void UpdateColor(object? arg) => BinderViews.UpdateColor(Label, arg);

    public void UpdateFont(object? arg) => BinderViews.UpdateFont(Label, _rawFont, arg);

    protected override void OnCreated() => Init();

    protected override void Init()
    {
        // Nothing resets IsInit, so later calls keep the first label, font and actions.
        if (IsInit)
        {
            return;
        }

        IsInit = true;
        // Replaces any authored Label with the lookup's result.
        Label = BinderViews.FindLabel(SceneObject);
        // Read before the actions are attached, so UpdateFont can hand over the font the text
        // started with; null without a label.
        _rawFont = Label?.Font;
        Set(LabelBinding, "Label", UpdateLabel, null);
        Set(ColorBinding, "Color", UpdateColor, [typeof(Color)]);
        Set(FontBinding, "Font", UpdateFont, [typeof(Font)]);
    }

    private static void Set(BindingInfo info, string name, Action<object?> action, Type[]? filterTypes)
    {
        info.BindingName = name;
        info.Action = action;
        info.Filters = BindingFilter.Properties;
        // Null keeps the binding's existing types, as for LabelBinding; ColorBinding is narrowed
        // to Color.
        info.FilterTypes = filterTypes ?? info.FilterTypes;
    }
}
