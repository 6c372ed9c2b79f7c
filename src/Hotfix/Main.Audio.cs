using Engine;
using zmhotfix.ScriptFrame.Audio;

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

        Audio = host.GetComponent<QXAudioPlayManager>() ?? host.AddComponent<QXAudioPlayManager>();
        Audio.canPlayBackMusic = true;
        Audio.PlayBackMusic(LoginMusic, QXAudioPlayManagerType.LOOP);
    }
}
