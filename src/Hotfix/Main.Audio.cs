using Engine;
using zmhotfix.ScriptFrame.Audio;
using ZORuvav;

/// <summary>The sample's music: the login tune, looping, on an audio manager beside the launcher.</summary>
public static partial class Main
{
    private const string LoginMusic = "audio/bgm.assetpk|login_bgm";

    /// <summary>The audio manager the sample plays through, once handed over.</summary>
    public static QXAudioPlayManager? Audio { get; private set; }

    private static void PlayMusic(SceneObject? host)
    {
        if (host is null || !host.Exists())
        {
            return;
        }

        var audio = host.GetComponent<QXAudioPlayManager>() ?? host.AddComponent<QXAudioPlayManager>();
        Audio = audio;
        audio.canPlayBackMusic = true;

        // The hand-over may come before the asset service has started; the music waits for it.
        SceneCoroutine.ProcessUntil(audio, () =>
        {
            if (Services.GetAssetService() is null)
            {
                return false;
            }

            audio.PlayBackMusic(LoginMusic, QXAudioPlayManagerType.LOOP);
            return true;
        });
    }
}
