/*
 * Keeps one blur object per pop-up layer showing a blurred snapshot of what lies beneath a pop-up.
 * LoadBlurTemplate runs first: its callback instantiates the template, stores it in the manager
 * and leaves it inactive. CreateBlurMask and RemoveBlurMask then share one scheme: switch the blur
 * object off, fake-hide the pop-up and those above it, show those below and the stage, take the
 * snapshot, then put the recorded states back. The snapshot itself is rendered by BlurBackground
 * from the scene as it stands, so visibility has to be arranged before GenerateBlurBG and restored
 * after it.
 */
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>The blur object of a pop-up layer: loading it, placing it under a new blurred pop-up and refreshing it after a removal. Main thread only.</summary>
public static class BlurBackGroundUtil
{
    static BlurBackGroundUtil() => ProcessState.Register(static () => m_replaceblurCameraList = null);

    private const string BlurBundle = "prefab/common/blur_bg.assetpk";
    private const string BlurAsset = "blur_bg";

#pragma warning disable CA2211, CA1002, IDE1006 // Stored for the script layer.
    /// <summary>Stored by <see cref="ReplaceCameraList"/>; nothing in the system reads it.</summary>
    public static List<Camera>? m_replaceblurCameraList;
#pragma warning restore CA2211, CA1002, IDE1006

    /// <summary>Loads the blur template and makes it the layer's inactive blur object, first child of its root.</summary>
    public static void LoadBlurTemplate(PopManager? panelManeger)
    {
        var handle = Services.GetAssetService()?.LoadAsset<SceneObject>(BlurBundle, BlurAsset, (template, _) => OnBlurTemplate(template, panelManeger), false);
        if (handle is not null)
        {
            // The extra reference is taken before HandBlurAssetRef, which gives one back only
            // while the count is above 1. If Retain brings the count to 2 it returns to 1; if it
            // brings it to 1, that reference stays.
            handle.Retain();
            HandBlurAssetRef(handle);
        }
    }

    /// <summary>Releases the handle once when someone else holds it too.</summary>
    public static void HandBlurAssetRef(LoadedAsset? asset)
    {
        if (asset is not null && asset.RefCount > 1)
        {
            asset.Release();
        }
    }

    /// <summary>Snapshots what lies beneath <paramref name="popLayout"/> and puts the blur object just under it.</summary>
#pragma warning disable CA1002 // The layer's own list.
    public static void CreateBlurMask(SceneObject? blurBG, List<PopLayout?>? popPanelList, PopLayout? popLayout, PopManager? panelManeger)
#pragma warning restore CA1002
    {
        if (!blurBG.Exists())
        {
            Diagnostic.Log("BlurBackGroundUtil:CreateBlurMask  blurBG is null");
            return;
        }

        if (popLayout is null || !popLayout.layout_SceneObject.Exists())
        {
            Diagnostic.Log("BlurBackGroundUtil:CreateBlurMask  popLayout is null");
            return;
        }

        var layout = popLayout.layout_SceneObject!.Transform;
        // An active blur object that already sits above this layout keeps its place and its
        // snapshot.
        if (blurBG!.ActiveSelf && blurBG.Transform.GetSiblingIndex() > layout.GetSiblingIndex())
        {
            return;
        }

        var raw = blurBG.GetComponent<RawImage>();
        if (raw is not null)
        {
            // The tint multiplies the snapshot, darkening it to 60 percent: a channel of 0.5 shows
            // as 0.3.
            raw.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        }

        var blur = blurBG.GetComponent<BlurBackground>();
        if (blur is null)
        {
            // Without a blur component no snapshot is taken; the raw image becomes a plain black
            // mask with the pop-up's own opacity.
            if (raw is not null)
            {
                raw.Color = new Color(0f, 0f, 0f, popLayout.AlphaMask);
            }
        }
        else
        {
            // Switched off so that the previous blur does not end up in the new snapshot.
            blurBG.SetActive(false);
            var records = new List<(PopLayout Pop, bool Hidden)>();
            // A pop-up missing from the list gives -1, and then no pop-up's visibility is touched.
            var index = popPanelList?.IndexOf(popLayout) ?? -1;
            if (index >= 0)
            {
                for (var i = popPanelList!.Count - 1; i >= index; i--)
                {
                    Touch(popPanelList[i], records, hide: true);
                }

                // Pop-ups beneath may be fake-hidden at this moment; they are shown so that the
                // snapshot contains them.
                for (var i = index - 1; i >= 0; i--)
                {
                    Touch(popPanelList[i], records, hide: false);
                }
            }

            var stageHidden = panelManeger is not null && !panelManeger.CurStageShowState;
            if (stageHidden)
            {
                panelManeger!.ShowCurStageDelegate?.Invoke();
            }

            GenerateBlurBG(blur);
            if (popPanelList is { Count: > 0 })
            {
                var old = blurBG.Transform.GetSiblingIndex();
                var target = layout.GetSiblingIndex();
                // Moving the blur object shifts its siblings. From 0 with the layout at 3, its
                // removal drops the layout to 2, so index 2 puts the blur just under it. From 5
                // with the layout at 3, index 3 pushes the layout up to 4.
                blurBG.Transform.SetSiblingIndex(old <= target ? target - 1 : target);
                PlaceAbove(blurBG.Transform, layout);
            }

            Restore(records);
            if (stageHidden)
            {
                panelManeger!.HideCurStageDelegate?.Invoke();
            }
        }

        blurBG.SetActive(true);
    }

    /// <summary>After a removal, re-takes the snapshot beneath the topmost remaining blurred pop-up.</summary>
#pragma warning disable CA1002 // The layer's own list.
    public static void RemoveBlurMask(SceneObject? blurBG, List<PopLayout?>? popPanelList, PopManager? panelManeger)
#pragma warning restore CA1002
    {
        if (!blurBG.Exists())
        {
            return;
        }

        // Comes before the early returns, so the blur stays off when no blurred pop-up remains.
        blurBG!.SetActive(false);
        if (popPanelList is null)
        {
            return;
        }

        var raw = blurBG.GetComponent<RawImage>();
        if (popPanelList.Count == 0 && raw is not null)
        {
            raw.Texture = null;
        }

        if (popPanelList.Count == 0 || blurBG.GetComponent<BlurBackground>() is not { } blur)
        {
            return;
        }

        var top = -1;
        // Searches from the end, skipping null entries and destroyed layouts: with blurred,
        // blurred, plain the result is index 1.
        for (var i = popPanelList.Count - 1; i >= 0; i--)
        {
            if (popPanelList[i] is { } p && p.layout_SceneObject.Exists() && p.isBlurBackGround)
            {
                top = i;
                break;
            }
        }

        if (top < 0)
        {
            return;
        }

        var entry = popPanelList[top]!;
        var records = new List<(PopLayout Pop, bool Hidden)>();
        for (var i = popPanelList.Count - 1; i >= top; i--)
        {
            Touch(popPanelList[i], records, hide: true);
        }

        if (raw is not null)
        {
            raw.Texture = null;
        }

        var stageHidden = panelManeger is not null && !panelManeger.CurStageShowState;
        if (stageHidden)
        {
            panelManeger!.ShowCurStageDelegate?.Invoke();
        }

        for (var i = top - 1; i >= 0; i--)
        {
            Touch(popPanelList[i], records, hide: false);
        }

        GenerateBlurBG(blur);
        blurBG.SetActive(true);
        var layout = entry.layout_SceneObject!.Transform;
        if (blurBG.Transform.GetSiblingIndex() > layout.GetSiblingIndex())
        {
            // Taking the layout's index from above pushes the layout up by one, which leaves the
            // blur directly under it.
            blurBG.Transform.SetSiblingIndex(layout.GetSiblingIndex());
        }

        PlaceAbove(blurBG.Transform, layout);
        if (stageHidden)
        {
            panelManeger!.HideCurStageDelegate?.Invoke();
        }

        Restore(records);
    }

    /// <summary>Takes a snapshot through the component, when there is one.</summary>
    public static void GenerateBlurBG(BlurBackground? blur)
    {
        if (!blur.Exists())
        {
            return;
        }

        blur!.GetCurRenderTexture();
        // Blur renders the cameras and copies the pixels back before it returns, so callers may
        // restore visibility straight afterwards.
        blur.Blur();
        blur.isBlurred = true;
    }

#pragma warning disable CA1002 // Stored as given.
    public static void ReplaceCameraList(List<Camera>? cameraList) => m_replaceblurCameraList = cameraList;
#pragma warning restore CA1002

    private static void OnBlurTemplate(SceneObject? template, PopManager? manager)
    {
        if (template is null || manager is null)
        {
            return;
        }

        var blurBG = EngineObject.Instantiate(template);
        manager.BlurBG = blurBG;
        if (manager.PopRoot is { } root)
        {
            blurBG.Transform.SetParent(root, false);
            blurBG.Transform.SetAsFirstSibling();
        }

        var blur = blurBG.GetComponent<BlurBackground>() ?? blurBG.AddComponent<BlurBackground>();
        manager.blur = blur;
        blur.Init();
        blurBG.SetActive(false);
        if (Services.getCameraManager()?.CameraController?.Cam is { } camera && camera.Exists())
        {
            // Used by the component's Render, Show and Hide; the snapshot picks its cameras from
            // the active ones instead.
            blur.targetCameraObj = camera.SceneObject;
        }
    }

    private static void Touch(PopLayout? pop, List<(PopLayout Pop, bool Hidden)> records, bool hide)
    {
        if (pop is null || !pop.layout_SceneObject.Exists())
        {
            return;
        }

        // The state is recorded before the change, because Restore replays it.
        records.Add((pop, pop.isFakeHide));
        if (hide)
        {
            pop.OnFakeHide();
        }
        else
        {
            pop.OnFakeShow();
        }
    }

    private static void Restore(List<(PopLayout Pop, bool Hidden)> records)
    {
        foreach (var (pop, hidden) in records)
        {
            // A layout destroyed since it was recorded is left alone.
            if (!pop.layout_SceneObject.Exists())
            {
                continue;
            }

            if (hidden)
            {
                pop.OnFakeHide();
            }
            else
            {
                pop.OnFakeShow();
            }
        }
    }

    private static void PlaceAbove(Transform blur, Transform layout)
    {
        // Only Z changes: a layout at Z -200 puts the blur at -199.9.
        var p = blur.LocalPosition;
        blur.LocalPosition = p with { Z = layout.LocalPosition.Z + 0.1f };
    }
}
