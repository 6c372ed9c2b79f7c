using Engine;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Audio;

/// <summary>One sound of a <see cref="QXAudioPlayManager"/>: its own audio source, its path and its clip handles. Main thread only.</summary>
public class AudioSourceItem
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    /// <summary>The engine source of this sound, owned by the item.</summary>
    public AudioSource? audioSource;

    public QXAudioPlayManagerType QXAudioPlayManagerType;

    /// <summary>The item's key in the manager's table.</summary>
    public uint audioIdx;

    /// <summary>Set by a stop; the next frame step removes the item.</summary>
    public bool isForceStop;

    /// <summary>"bundle|asset"; null for items made from a clip.</summary>
    public string? soundFileName;

    public bool isBackMusic;

    /// <summary>The previous background clip's handle, held until the next one has arrived.</summary>
    public LoadedAsset? lastAudioLoadedAsset;

    /// <summary>The handle of the clip being loaded or played.</summary>
    public LoadedAsset? audioLoadedAsset;

    /// <summary>Called with the source when the item is removed, unless a stop cleared it.</summary>
    public Action<AudioSource>? onPlayFinishCallback;
#pragma warning restore CA1051, IDE1006

    /// <summary>A sound's clip arrived: it plays unless the item was stopped meanwhile.</summary>
    public void OnAudioClipLoadCB(AudioClip? clip, string assetName)
    {
        _ = assetName;
        if (!audioSource.Exists() || !clip.Exists() || isForceStop || audioLoadedAsset is null)
        {
            return;
        }

        audioSource!.Clip = clip;
        audioSource.Play();
    }

    /// <summary>A background clip arrived: it becomes the manager's music, plays when music is on, and the previous handle goes.</summary>
    public void OnBgAudioClipLoadCB(AudioClip? clip, string assetName)
    {
        _ = assetName;
        var manager = QXAudioPlayManager.instance;
        if (!audioSource.Exists() || !clip.Exists() || manager is null || isForceStop || audioLoadedAsset is null)
        {
            return;
        }

        manager.backMusic = clip;
        if (manager.canPlayBackMusic && !(audioSource!.IsPlaying && audioSource.Clip is { } current && current.Name == clip!.Name))
        {
            audioSource!.Clip = manager.backMusic;
            audioSource.Volume = 1f;
            audioSource.Play();
        }

        if (lastAudioLoadedAsset is not null && !ReferenceEquals(lastAudioLoadedAsset, audioLoadedAsset))
        {
            lastAudioLoadedAsset.Release();
        }
    }
}
