using Engine;
using zmhotfix.ScriptFrame.Audio;

namespace ZORuvav;

// Camera, language-key and audio members of the script layer's facade.
public partial class GameLanch
{
    /// <summary>The camera of the camera service's current controller; null when there is none.</summary>
    public static Camera? getCam() => Services.GetService<QXCameraManager>()?.CameraController?.Cam;

    /// <summary>Rebuilds the camera stack of the overlay camera manager on <paramref name="transform"/>.</summary>
    public static void updateCameraOverlay(Transform? transform) =>
        transform?.SceneObject.GetComponent<OverlayCameraManager>()?.UpdateCameraStack();

    /// <summary>The object's language key split at "." goes to the action; nothing without a key.</summary>
    public static void updataLangText(SceneObject? obj, Action<string[]>? action)
    {
        if (obj?.GetComponent<LangUtils>() is { LangKey: { Length: > 0 } key })
        {
            action?.Invoke(key.Split('.'));
        }
    }

    /// <summary>Background music from "bundle|asset": type 0 loops, any other plays once.</summary>
    public static void PlayBackMusic(string path, int type) =>
        QXAudioPlayManager.instance?.PlayBackMusic(path, type == 0 ? QXAudioPlayManagerType.LOOP : QXAudioPlayManagerType.ONCE);

    public static void stopBackMusic() => QXAudioPlayManager.instance?.StopBackMusic();

    /// <summary>Plays a sound; the id of its item, 0 without an audio manager.</summary>
    public static uint Play(string path, QXAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onFinish) =>
        QXAudioPlayManager.instance?.Play(path, type, isBackMusic, onFinish) ?? 0;

    public static void Stop(string path) => QXAudioPlayManager.instance?.Stop(path);

    /// <summary>Adds an audio manager to <paramref name="obj"/> unless it has one.</summary>
    public static void AddAudioManager(SceneObject? obj)
    {
        if (obj is not null && obj.GetComponent<QXAudioPlayManager>() is null)
        {
            obj.AddComponent<QXAudioPlayManager>();
        }
    }

    public static void SetCanPlayBackMusic(bool canPlay)
    {
        if (QXAudioPlayManager.instance is { } manager)
        {
            manager.canPlayBackMusic = canPlay;
        }
    }

    public static void SetCanPlayEffectMusic(bool canPlay)
    {
        if (QXAudioPlayManager.instance is { } manager)
        {
            manager.canPlayEffectMusic = canPlay;
        }
    }
}
