using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Dialogs over the templates of the common bundle, any dialog template, and the loading panel. Callable from
/// any thread: off the main thread the work is queued to the system manager and runs next frame (the call
/// answers null then). <see cref="ShowTimePanel"/> is main thread only.
/// </summary>
public static class DialogUtils
{
    private const string CommonBundle = "prefab/common.assetpk";
    private const string ConfirmCancelAsset = "Dialog_Confirm_Cancel_UI";
    private const string ConfirmAsset = "Dialog_Confirm";

    /// <summary>A two-button text dialog with optional button texts; null when queued from another thread.</summary>
    public static Dialog? ShowTxtDialogCustom(string? txt, bool mode, Action? confirmCallBack, string? comfirmText, Action? cancelCallBack, string? cancelText, bool isSystemDialog, bool isBlurBg) =>
        RunOnMain(() =>
        {
            var dialog = new Dialog(CommonBundle, ConfirmCancelAsset, string.Empty, true, false)
            {
                mode = mode,
                confirmListener = confirmCallBack,
                cancelListener = cancelCallBack,
            };
            dialog.setText(txt);
            dialog.IsSystemDialog = isSystemDialog;
            dialog.isBlurBackGround = isBlurBg;
            if (comfirmText is not null || cancelText is not null)
            {
                dialog.AddNotifyLoadedCB(() => setDlgBtnText(dialog, comfirmText, cancelText));
            }

            dialog.show();
            return dialog;
        });

    /// <summary>A two-button text dialog; null when queued from another thread.</summary>
    public static Dialog? ShowTxtDialog(string? txt, bool mode, Action? confirmCallBack, Action? cancelCallBack, bool isSystemDialog, bool isBlurBg) =>
        ShowTxtDialogCustom(txt, mode, confirmCallBack, null, cancelCallBack, null, isSystemDialog, isBlurBg);

    /// <summary>A confirm-only text dialog; null when queued from another thread.</summary>
    public static Dialog? ShowConfirmDialog(string? txt, bool mode, Action? confirmCallBack, bool isSystemDialog, bool isBlurBg) =>
        RunOnMain(() =>
        {
            var dialog = new Dialog(CommonBundle, ConfirmAsset, string.Empty, true, true)
            {
                mode = mode,
                confirmListener = confirmCallBack,
            };
            dialog.setText(txt);
            dialog.IsSystemDialog = isSystemDialog;
            dialog.isBlurBackGround = isBlurBg;
            dialog.show();
            return dialog;
        });

    /// <summary>A dialog over any template (<paramref name="assetBundleName"/> is the asset name).</summary>
    public static void ShowDialog(string? assetBundle, string? assetBundleName, bool mode, Action? confirmCallBack, Action? cancelCallBack, bool isSystemDialog) =>
        RunOnMain(() =>
        {
            var dialog = new Dialog(assetBundle, assetBundleName, string.Empty, true, false)
            {
                mode = mode,
                confirmListener = confirmCallBack,
                cancelListener = cancelCallBack,
            };
            dialog.IsSystemDialog = isSystemDialog;
            dialog.show();
            return dialog;
        });

    /// <summary>Puts the given texts into the first active text beneath "confirm" and "cancel".</summary>
    public static void setDlgBtnText(Dialog? askDialog, string? comfirmText, string? cancelText)
    {
        if (askDialog?.List() is not { } list)
        {
            return;
        }

        SetLabel(list.Find("confirm"), comfirmText);
        SetLabel(list.Find("cancel"), cancelText);
    }

    /// <summary>The loading panel "timeloading" of "prefab/ui"; the caller closes it by disposing it. Main thread only.</summary>
    public static PopLayout ShowTimePanel()
    {
        var panel = new PopLayout("prefab/ui", "timeloading", string.Empty, true, false);
        panel.show();
        return panel;
    }

    private static void SetLabel(SceneObject? button, string? text)
    {
        if (text is null || !button.Exists())
        {
            return;
        }

        var label = button!.GetComponentsInChildren<Text>(false).FirstOrDefault();
        if (label is not null)
        {
            label.TextValue = text;
        }
    }

    private static Dialog? RunOnMain(Func<Dialog> work)
    {
        if (QXApplication.IsMainThread())
        {
            return work();
        }

        SystemManager.getInstance()?.AddTaskInMainThread(() => work());
        return null;
    }
}
