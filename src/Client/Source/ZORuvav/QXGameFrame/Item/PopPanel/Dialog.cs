using System.Numerics;
using Engine;
using Engine.UI;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// A text dialog: a message with a confirm button and, unless <see cref="only_confirm"/>, a cancel button. The
/// template lists "content", "confirm" and "cancel" in a <see cref="SceneObjectList"/>. Main thread only.
/// </summary>
public class Dialog : PopLayout
{
    private const float TwoButtonConfirmX = -130f;

#pragma warning disable CA1051, IDE1006 // Fields of the dialog as the script layer sees them.
    /// <summary>Run after the dialog was disposed by <see cref="confirm"/>.</summary>
    public Action? confirmListener;

    /// <summary>Run after the dialog was disposed by <see cref="cancel"/>.</summary>
    public Action? cancelListener;

    /// <summary>The text to put into the template once it has loaded.</summary>
    public string? text_WaitToSet;

    /// <summary>Shows the confirm button alone, centred.</summary>
    public bool only_confirm;
#pragma warning restore CA1051, IDE1006

    public Dialog(string? assetBundle, string? resName, string? name, bool mode, bool only_confirm)
        : base(assetBundle, resName, name, mode, false)
    {
        this.only_confirm = only_confirm;
    }

    /// <summary>Sets the message now when loaded, else keeps the last one given for the template.</summary>
    public void setText(string? text)
    {
        if (IsInited)
        {
            setTextOnSceneObject(text);
        }
        else
        {
            text_WaitToSet = text;
        }
    }

    /// <summary>Puts <paramref name="text"/> into the template's "content" (its text, else its 3D text mesh) when it differs.</summary>
    public void setTextOnSceneObject(string? text)
    {
        if (List()?.Find("content") is not { } content)
        {
            return;
        }

        text ??= string.Empty;
        if (content.GetComponent<Text>() is { } label)
        {
            if (!string.Equals(label.TextValue, text, StringComparison.Ordinal))
            {
                label.TextValue = text;
            }
        }
        else if (content.GetComponent<TextMesh>() is { } mesh && !string.Equals(mesh.Text, text, StringComparison.Ordinal))
        {
            mesh.Text = text;
        }
    }

    /// <summary>Disposes the dialog, then runs the confirm listener.</summary>
    [Cmd("confirm")]
    public void confirm()
    {
        Dispose();
        confirmListener?.Invoke();
    }

    /// <summary>Disposes the dialog, then runs the cancel listener.</summary>
    [Cmd("cancel")]
    public void cancel()
    {
        Dispose();
        cancelListener?.Invoke();
    }

    /// <summary>The loaded callbacks, then the kept text and the button layout.</summary>
    public override void NotifyLoaded()
    {
        base.NotifyLoaded();
        if (text_WaitToSet is not null)
        {
            setTextOnSceneObject(text_WaitToSet);
            text_WaitToSet = null;
        }

        if (List() is not { } list)
        {
            return;
        }

        if (list.Find("confirm") is { } confirmGo)
        {
            confirmGo.SetActive(true);
            var p = confirmGo.Transform.LocalPosition;
            confirmGo.Transform.LocalPosition = new Vector3(only_confirm ? 0f : TwoButtonConfirmX, p.Y, p.Z);
        }

        list.Find("cancel")?.SetActive(!only_confirm);
    }

    /// <summary>The template's object list; null without a template or list.</summary>
    internal SceneObjectList? List() => template_SceneObject.Exists() ? template_SceneObject!.GetComponent<SceneObjectList>() : null;
}
