using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// A text dialog over a replaceable default template, which the framework uses when it must ask the user to
/// restart. Callable from any thread; the dialog object is made on the calling thread, the showing on the main thread.
/// </summary>
public static class DefaultDialogUtils
{
    private const string PackagedAssetBundle = "prefab/common/dialog_confirm_cancel_ui.assetpk";
    private const string PackagedResName = "Dialog_Confirm_Cancel_UI";

    static DefaultDialogUtils() => ProcessState.Register(static () => InitDefaultDialogUI(PackagedAssetBundle, PackagedResName));

#pragma warning disable CA2211 // Replaceable default template, as the script layer sees it.
    public static string? DefaultDialog_assetBundle = PackagedAssetBundle;
    public static string? DefaultDialog_resName = PackagedResName;
#pragma warning restore CA2211

    /// <summary>Replaces the default template.</summary>
    public static void InitDefaultDialogUI(string? assetBundle, string? resName)
    {
        DefaultDialog_assetBundle = assetBundle;
        DefaultDialog_resName = resName;
    }

    /// <summary>A dialog over the default template that never hides under a newer pop-up; null without a default template.</summary>
    public static Dialog? ShowTxtDialog(string? txt, bool mode, Action? confirmCallBack, Action? cancelCallBack, bool isSystemDialog, bool isBlurBg, bool only_confirm)
    {
        var bundle = DefaultDialog_assetBundle;
        var res = DefaultDialog_resName;
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(res))
        {
            Diagnostic.Error("DefaultDialogUtils.ShowTxtDialog assetBundle:" + bundle + " resName:" + res);
            return null;
        }

        var dialog = new Dialog(bundle, res, string.Empty, true, only_confirm)
        {
            confirmListener = confirmCallBack,
            mode = mode,
            cancelListener = cancelCallBack,
        };
        dialog.IsSystemDialog = isSystemDialog;
        if (isSystemDialog)
        {
            dialog.priority = 0;
        }

        dialog.HideWhenNewDialog = false;
        dialog.isBlurBackGround = isBlurBg;

        void Showing()
        {
            dialog.setText(txt);
            var system = SystemManager.getInstance();
            if (isSystemDialog && system?.PopManager?.PopRoot is null && system is not null)
            {
                system.StartRoutine(DelayShowDialog(dialog));
            }
            else
            {
                dialog.show();
            }
        }

        if (QXApplication.IsMainThread())
        {
            Showing();
        }
        else
        {
            SystemManager.getInstance()?.AddTaskInMainThread(Showing);
        }

        return dialog;
    }

    /// <summary>Waits a frame at a time until the system pop-up layer has its root, then shows the dialog.</summary>
    public static IEnumerator DelayShowDialog(Dialog? dialog)
    {
        while (SystemManager.getInstance()?.PopManager?.PopRoot is null)
        {
            yield return null;
        }

        dialog?.show();
    }
}
