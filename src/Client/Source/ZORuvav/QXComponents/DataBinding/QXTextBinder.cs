using Engine;
using Engine.UI;

namespace RORariduv;

/// <summary>
/// Shows a member of its model on the first text below it, optionally with its colour and font. It follows a
/// model only once one is set through <see cref="QXModelBinder.Model"/>. Main thread only.
/// </summary>
public class QXTextBinder : QXModelBinder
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
        if (IsInit)
        {
            return;
        }

        IsInit = true;
        Label = BinderViews.FindLabel(SceneObject);
        _rawFont = Label?.Font;
        Set(LabelBinding, "Label", UpdateLabel, null);
        if (!string.IsNullOrEmpty(ColorBinding.MemberName))
        {
            Set(ColorBinding, "Color", UpdateColor, [typeof(Color)]);
        }

        if (!string.IsNullOrEmpty(FontBinding.MemberName))
        {
            Set(FontBinding, "Font", UpdateFont, [typeof(Font)]);
        }
    }

    protected override void RegisterBindingInfos() => SetBindingInfos(LabelBinding, ColorBinding, FontBinding);

    private static void Set(BindingInfo info, string name, Action<object?> action, Type[]? filterTypes)
    {
        info.BindingName = name;
        info.Action = action;
        info.Filters = BindingFilter.Properties;
        info.FilterTypes = filterTypes ?? info.FilterTypes;
    }
}
