using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// A pop-up that plays an opening clip on its content (the built-in default unless the template brings its
/// own animation) and may wait <see cref="DisposeDelay"/> seconds of scaled time before it goes. Main thread only.
/// </summary>
public class AnimatedPopLayout : PopLayout
{
    static AnimatedPopLayout() => ProcessState.Register(static () => s_animClip = null);

    private const string OpenClipPath = "Animations/DialogCommonAnim_open_an";
    private const string OpenClipName = "popAnim";

    private static AnimationClip? s_animClip;

#pragma warning disable CA1051, IDE1006 // Field of the pop-up as subclasses see it.
    /// <summary>Run once when disposal is requested (a closing animation).</summary>
    protected Action? _disposeAnimateDelegate;
#pragma warning restore CA1051, IDE1006

    public AnimatedPopLayout(bool mode, bool isSystemDialog)
        : base(mode, isSystemDialog)
    {
    }

    public AnimatedPopLayout(string? assetBundle, string? resName, string? id, bool mode, bool isSystemDialog)
        : base(assetBundle, resName, id, mode, isSystemDialog)
    {
    }

    /// <summary>Seconds of scaled time between the request to close and the disposal.</summary>
    public float DisposeDelay { get; set; }

    /// <summary>The default opening clip, loaded on first use; null when the built-in resource is missing.</summary>
    public static AnimationClip? animClip
    {
        get
        {
            if (s_animClip is null)
            {
                s_animClip = Resources.Load<AnimationClip>(OpenClipPath);
                if (s_animClip is not null)
                {
                    s_animClip.WrapMode = WrapMode.Once;
                }
            }

            return s_animClip;
        }
    }

    public void SetDisposeAnimateDelegate(Action? theDelegate) => _disposeAnimateDelegate = theDelegate;

    /// <summary>The plain pop-up disposal, at once.</summary>
    public void DisposeImmediate() => base.Dispose();

    /// <summary>Runs the closing callback, then disposes after <see cref="DisposeDelay"/> when a host can wait for it, else at once.</summary>
#pragma warning disable CA1063, CA1816 // The counted object has one overridable disposal and no finaliser.
    public override void Dispose()
#pragma warning restore CA1063, CA1816
    {
        var closing = _disposeAnimateDelegate;
        _disposeAnimateDelegate = null;
        closing?.Invoke();
        if (DisposeDelay <= 0f || Holder is null)
        {
            DisposeImmediate();
            return;
        }

        // Content hidden under a newer pop-up plays no closing: it goes at once instead of staying listed.
        if (!template_SceneObject.Exists() || !template_SceneObject!.ActiveInHierarchy)
        {
            DisposeImmediate();
            return;
        }

        if (isAlphaMask)
        {
            AlphaBackGroundUtil.AlphaMaskDisposeAct(this);
        }

        Component? host = null;
        if (IsSystemDialog)
        {
            host = SystemManager.getInstance();
        }
        else if (Services.GetService<IStageRunner>()?.CurrentStage is BaseStage stage && stage.Exists() && stage.Enabled && stage.SceneObject.ActiveInHierarchy)
        {
            host = stage;
        }

        if (!host.Exists())
        {
            DisposeImmediate();
            return;
        }

        host!.StartRoutine(DelayedDispose(DisposeDelay));
    }

    /// <summary>Plays the default opening clip when the content has no animation of its own, then the loaded callbacks.</summary>
    public override void NotifyLoaded()
    {
        if (template_SceneObject.Exists() && template_SceneObject!.GetComponent<Animation>() is null && animClip is { } clip)
        {
            var animation = template_SceneObject.AddComponent<Animation>();
            animation.AddClip(clip, OpenClipName);
            animation.Clip = clip;
            animation.Play(OpenClipName);
        }

        base.NotifyLoaded();
    }

    private IEnumerator DelayedDispose(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        DisposeImmediate();
    }
}
