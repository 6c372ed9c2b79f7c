using System.Collections;
using Engine;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Audio;

/// <summary>
/// The audio component of the script layer: background music on one reused source, fading out over 2 s
/// when the music changes, and sounds on sources of their own, each recorded under an id (from 1, never
/// reused). Clips load by "bundle|asset" path through the asset service. Silent until the script layer
/// switches music and effects on. Main thread only.
/// </summary>
public class QXAudioPlayManager : Component
{
    static QXAudioPlayManager() => ProcessState.Register(ResetForTests);

    private const float BackMusicFadeSeconds = 2f;
    private const float SourceDestroyDelaySeconds = 1f;

    // Live managers in creation order; the first is the instance.
    private static readonly List<QXAudioPlayManager> s_live = [];

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    /// <summary>The last id given out.</summary>
    protected uint m_audioIdx;

    /// <summary>The sounds by id.</summary>
    protected readonly Dictionary<uint, AudioSourceItem> m_audioSourceItems = [];

    /// <summary>Scratch list of the frame step.</summary>
    protected readonly List<uint> _toRemove = [];
#pragma warning restore CA1051, IDE1006

    // The table's ids in ascending order (ids only grow, so appending keeps the order).
    private readonly List<uint> _order = [];

    /// <summary>The first live manager; null when none lives.</summary>
    public static QXAudioPlayManager? instance
    {
        get
        {
            for (var i = s_live.Count - 1; i >= 0; i--)
            {
                if (!s_live[i].Exists())
                {
                    s_live.RemoveAt(i);
                }
            }

            return s_live.Count > 0 ? s_live[0] : null;
        }
    }

    public bool canPlayBackMusic { get; set; }

    public bool canPlayEffectMusic { get; set; }

    /// <summary>The current background clip; null until one arrived.</summary>
    public AudioClip? backMusic { get; set; }

    /// <summary>The item under <paramref name="id"/>, for tests.</summary>
    internal AudioSourceItem? ItemOf(uint id) => m_audioSourceItems.GetValueOrDefault(id);

    /// <summary>Ids in the table, ascending, for tests.</summary>
    internal IReadOnlyList<uint> Ids => _order;

    /// <summary>Plays background music by path on the reused background item; the same music playing on changes nothing.</summary>
    public void PlayBackMusic(string soundFileName, QXAudioPlayManagerType type)
    {
        var item = BackMusicItem();
        item.soundFileName = soundFileName;
        item.QXAudioPlayManagerType = type;
        item.audioSource!.Loop = type == QXAudioPlayManagerType.LOOP;
        if (!IsPlayingMusic(item.audioSource, instance?.backMusic))
        {
            StartLoadAudioClip(item, true);
            return;
        }

        if (instance?.backMusic is { } current && (soundFileName is null || !soundFileName.Contains(current.Name, StringComparison.Ordinal)))
        {
            StartLoadAudioClip(item, true);
        }
    }

    /// <summary>Plays a clip the caller holds as background music.</summary>
    public void PlayBackMusic(AudioClip clip, QXAudioPlayManagerType type)
    {
        backMusic = clip;
        var item = BackMusicItem();
        item.QXAudioPlayManagerType = type;
        var source = item.audioSource!;
        source.Loop = type == QXAudioPlayManagerType.LOOP;
        if (!canPlayBackMusic || IsPlayingMusic(source, backMusic))
        {
            return;
        }

        source.Clip = backMusic;
        source.Time = 0f;
        source.Volume = 1f;
        source.Play();
    }

    /// <summary>Plays a sound by path on a new source; its id, or 0 while effects are off.</summary>
    public uint Play(string soundFileName, QXAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        if (!canPlayEffectMusic)
        {
            return 0;
        }

        var item = NewItem(type, isBackMusic, onPlayFinishCallback);
        item.soundFileName = soundFileName;
        StartLoadAudioClip(item, isBackMusic);
        return Register(item);
    }

    /// <summary>Plays a clip the caller holds on a new source at once; its id, or 0 while effects are off.</summary>
    public uint Play(AudioClip clip, QXAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        if (!canPlayEffectMusic)
        {
            return 0;
        }

        var item = NewItem(type, isBackMusic, onPlayFinishCallback);
        item.audioSource!.Clip = clip;
        item.audioSource.Play();
        return Register(item);
    }

    /// <summary>Loads a clip without playing it; the handle is not kept.</summary>
    public void PreLoadAudioClip(string soundFileName)
    {
        if (!SplitPath(soundFileName, out var assetPath, out var assetName))
        {
            GameLanch.LogWarning("PreLoadAudioClip path is not valid!" + soundFileName);
            return;
        }

        Services.GetAssetService()?.LoadAsset<AudioClip>(assetPath, assetName, null, false);
    }

    /// <summary>Marks every sound of that path stopped, without its finish callback.</summary>
    public void Stop(string soundFileName)
    {
        foreach (var id in _order)
        {
            var item = m_audioSourceItems[id];
            if (string.Equals(item.soundFileName, soundFileName, StringComparison.Ordinal))
            {
                item.onPlayFinishCallback = null;
                item.isForceStop = true;
            }
        }
    }

    /// <summary>Marks the first sound holding that clip stopped, without its finish callback.</summary>
    public void Stop(AudioClip clip)
    {
        foreach (var id in _order)
        {
            var item = m_audioSourceItems[id];
            if (item.audioSource.Exists() && item.audioSource!.Clip is { } held && ReferenceEquals(held, clip))
            {
                item.onPlayFinishCallback = null;
                item.isForceStop = true;
                return;
            }
        }
    }

    /// <summary>Stops every background source at once; the items stay for the next music.</summary>
    public void StopBackMusic()
    {
        foreach (var id in _order)
        {
            var item = m_audioSourceItems[id];
            if (item.isBackMusic)
            {
                item.audioSource?.Stop();
                item.onPlayFinishCallback = null;
            }
        }
    }

    /// <summary>Starts the clip load of <paramref name="item"/>: the sound road, or the background road that fades the old music out.</summary>
    public void StartLoadAudioClip(AudioSourceItem item, bool isBackMusic)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!SplitPath(item.soundFileName, out var assetPath, out var assetName))
        {
            GameLanch.LogWarning("audio path is not valid!" + item.soundFileName);
            return;
        }

        var service = Services.GetAssetService();
        if (service is null)
        {
            return;
        }

        if (!isBackMusic)
        {
            item.audioLoadedAsset = service.LoadAsset<AudioClip>(assetPath, assetName, item.OnAudioClipLoadCB, false);
            return;
        }

        var previous = item.audioLoadedAsset;
        item.lastAudioLoadedAsset = previous;
        var next = service.LoadAsset<AudioClip>(assetPath, assetName, item.OnBgAudioClipLoadCB, false);
        item.audioLoadedAsset = next;
        if (next is not null && !ReferenceEquals(next, previous))
        {
            next.Retain();
        }

        if (previous is not null && !ReferenceEquals(previous, next) && item.audioSource.Exists())
        {
            StartRoutine(FadeOut(item.audioSource!, BackMusicFadeSeconds));
        }
    }

    /// <summary>Splits "bundle|asset"; false (both empty) unless the path has exactly one "|".</summary>
    public static bool SplitPath(string? path, out string assetPath, out string assetName)
    {
        assetPath = string.Empty;
        assetName = string.Empty;
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        var bar = path.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0 || path.IndexOf('|', bar + 1) >= 0)
        {
            return false;
        }

        assetPath = path[..bar];
        assetName = path[(bar + 1)..];
        return true;
    }

    /// <summary>
    /// Lowers the source's volume linearly to 0 over <paramref name="FadeTime"/> scaled seconds while it holds
    /// the clip it had at the start; when another clip came meanwhile, the start volume returns.
    /// </summary>
#pragma warning disable CA1707 // Parameter name as the script layer sees it.
    public static IEnumerator FadeOut(AudioSource audioSource, float FadeTime)
#pragma warning restore CA1707
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        var startVolume = audioSource.Volume;
        var startName = audioSource.Clip?.Name ?? string.Empty;
        while (audioSource.Exists() && audioSource.Volume > 0f && startName.Length > 0 && audioSource.Clip?.Name == startName)
        {
            audioSource.Volume -= startVolume * Time.DeltaTime / FadeTime;
            yield return null;
        }

        if (audioSource.Exists() && audioSource.Clip is { } clip && clip.Name != startName)
        {
            audioSource.Volume = startVolume;
        }
    }

    internal static void ResetForTests() => s_live.Clear();

    protected override void OnCreated() => s_live.Add(this);

    protected override void OnDestroyed() => s_live.Remove(this);

    /// <summary>Removes stopped sounds and ended one-shots: finish callback, then the source goes a second later.</summary>
    protected override void OnFrame()
    {
        _toRemove.Clear();
        foreach (var id in _order)
        {
            var item = m_audioSourceItems[id];
            if (item.isForceStop
                || (item.QXAudioPlayManagerType == QXAudioPlayManagerType.ONCE && item.audioSource.Exists() && item.audioSource!.Clip is not null && !item.audioSource.IsPlaying))
            {
                _toRemove.Add(id);
            }
        }

        foreach (var id in _toRemove)
        {
            if (!m_audioSourceItems.Remove(id, out var item))
            {
                continue;
            }

            _order.Remove(id);
            if (item.onPlayFinishCallback is { } finished && item.audioSource is { } source)
            {
                finished(source);
            }

            Destroy(item.audioSource, SourceDestroyDelaySeconds);
        }
    }

    // A silent source, or one holding other music than the current, does not count as playing the music.
    private static bool IsPlayingMusic(AudioSource source, AudioClip? music) =>
        source.IsPlaying && source.Volume > 0f && music is not null && source.Clip is { } clip && clip.Name == music.Name;

    private AudioSourceItem BackMusicItem()
    {
        foreach (var id in _order)
        {
            var item = m_audioSourceItems[id];
            if (item.isBackMusic)
            {
                return item;
            }
        }

        var made = new AudioSourceItem
        {
            audioSource = SceneObject.AddComponent<AudioSource>(),
            isForceStop = false,
            isBackMusic = true,
        };
        Register(made);
        return made;
    }

    private AudioSourceItem NewItem(QXAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Loop = type == QXAudioPlayManagerType.LOOP;
        return new AudioSourceItem
        {
            audioSource = source,
            QXAudioPlayManagerType = type,
            isForceStop = false,
            isBackMusic = isBackMusic,
            onPlayFinishCallback = onPlayFinishCallback,
        };
    }

    private uint Register(AudioSourceItem item)
    {
        var id = ++m_audioIdx;
        item.audioIdx = id;
        m_audioSourceItems[id] = item;
        _order.Add(id);
        return id;
    }
}
