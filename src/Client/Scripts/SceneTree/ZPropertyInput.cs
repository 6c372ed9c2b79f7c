using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One property row: its name and its value in a text field; edits go to <see cref="onInputChanged"/> only.</summary>
public class ZPropertyInput : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public Text? titleName;
    public InputField? input;
    public Action<string>? onInputChanged;
#pragma warning restore CA1051, IDE1006

    /// <summary>Shows <paramref name="name"/> and <paramref name="value"/> without firing the field's change handler.</summary>
    public void SetData(string name, string value)
    {
        if (titleName.Exists())
        {
            titleName!.TextValue = name;
        }

        input?.SetTextWithoutNotify(value);
    }

    /// <summary>Puts a new child under its container: scale 1, position 0, active.</summary>
    internal static T Place<T>(T child, Transform? container)
        where T : Component
    {
        child.Transform.SetParent(container, false);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = Vector3.Zero;
        child.SceneObject.SetActive(true);
        return child;
    }

    protected override void OnFirstFrame() => input?.OnValueChanged.AddListener(text => onInputChanged?.Invoke(text));
}
