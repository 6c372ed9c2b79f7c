/*
 * Checks how the audio manager hands out ids, loads clips, fades background music, and stops and
 * removes sounds. The fake asset service holds loads back until Deliver is called, so a test
 * decides whether a clip arrives before, during or after a fade. Time moves only with the host's
 * frames of 0.1 seconds, which turns durations into frame counts. StartMusic brings the manager to
 * the state with music playing that several tests begin from.
 */
using Client.Tests.Base;
using Client.Tests.Resource;
using Engine;
using zmhotfix.ScriptFrame.Audio;
using ZORuvav;

namespace Client.Tests.Audio;

[Collection("Diagnostic")]
public sealed class QXAudioPlayManagerTests : EngineFixture
{
    private const string PathA = "audio/bgm.assetpk|music_a";
    private const string PathB = "audio/bgm.assetpk|music_b";
    private const string PathClick = "audio/sfx.assetpk|click";
    private readonly FakeAssetService _assets = new();
    private readonly QXAudioPlayManager _manager;

    public QXAudioPlayManagerTests()
        : base(0.1)
    {
        // The service registry and the manager's instance are static, so both are cleared before
        // the fake is registered and the manager is created.
        Services.ResetForTests();
        QXAudioPlayManager.ResetForTests();
        Services.AddService<IAssetService>(_assets);
        foreach (var (name, seconds) in new[] { ("music_a", 10f), ("music_b", 10f), ("click", 0.5f) })
        {
            // Clips are mono at 1000 samples per second, so the sample count is the length in
            // milliseconds: 10000 for the music and 500 for the click.
            _assets.Assets[name] = AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);
        }

        _manager = new SceneObject("audio").AddComponent<QXAudioPlayManager>();
        _manager.canPlayBackMusic = true;
        _manager.canPlayEffectMusic = true;
    }

    [Fact]
    public void Play_IdsStartAtOneAndCountBackgroundItems_EffectsOffGiveZero()
    {
        Assert.Equal(1u, _manager.Play(PathClick, QXAudioPlayManagerType.ONCE, false, null));
        Assert.Equal(2u, _manager.Play(PathClick, QXAudioPlayManagerType.LOOP, false, null));
        // Background music draws from the same id sequence, so it becomes item 3.
        _manager.PlayBackMusic(PathA, QXAudioPlayManagerType.LOOP);
        Assert.Equal([1u, 2u, 3u], _manager.Ids);
        Assert.True(_manager.ItemOf(3)!.isBackMusic);

        _manager.canPlayEffectMusic = false;
        // An id of 0 means that no item was made, which the unchanged count of 3 confirms.
        Assert.Equal(0u, _manager.Play(PathClick, QXAudioPlayManagerType.ONCE, false, null));
        Assert.Equal(0u, _manager.Play(PathB, QXAudioPlayManagerType.LOOP, true, null));
        Assert.Equal(3, _manager.Ids.Count);
    }

    /// <summary>
    /// A path is valid with exactly one separator, even if one side is empty. An invalid path gives
    /// two empty strings, not null.
    /// </summary>
    [Theory]
    [InlineData("a|b", true, "a", "b")]
    [InlineData("", false, "", "")]
    [InlineData(null, false, "", "")]
    [InlineData("ab", false, "", "")]
    [InlineData("a|b|c", false, "", "")]
    [InlineData("|b", true, "", "b")]
    [InlineData("a|", true, "a", "")]
    public void SplitPath_Table(string? path, bool valid, string bundle, string asset)
    {
        Assert.Equal(valid, QXAudioPlayManager.SplitPath(path, out var assetPath, out var assetName));
        Assert.Equal((bundle, asset), (assetPath, assetName));
    }

    [Fact]
    public void PlayBackMusic_ChangeFadesOverTwoSecondsThenNewMusicAtFullVolume_SameMusicChangesNothing()
    {
        var source = StartMusic(PathA);
        var loads = _assets.Loads.Count;

        _manager.PlayBackMusic(PathA, QXAudioPlayManagerType.LOOP);
        // Asking for the music already playing returns without a new load.
        Assert.Equal(loads, _assets.Loads.Count);

        _manager.PlayBackMusic(PathB, QXAudioPlayManagerType.LOOP);
        Host.RunFrames(10);
        // Ten frames are one second, half of the two-second fade, so the volume is near 0.5. The
        // range leaves room for a frame of offset.
        Assert.InRange(source.Volume, 0.4f, 0.55f);
        Host.RunFrames(11);
        Assert.Equal(0f, source.Volume);
        // The new clip is still undelivered, so the old one stays on the source, silent.
        Assert.Equal("music_a", source.Clip!.Name);

        _assets.Deliver();
        Assert.Equal(("music_b", 1f, true), (source.Clip!.Name, source.Volume, source.IsPlaying));
        Assert.Equal("music_b", _manager.backMusic!.Name);
    }

    [Fact]
    public void PlayBackMusic_NewMusicArrivesDuringFade_FadeEndsAndVolumeReturns()
    {
        var source = StartMusic(PathA);
        _manager.PlayBackMusic(PathB, QXAudioPlayManagerType.LOOP);
        Host.RunFrames(5);

        _assets.Deliver();
        // Twenty frames outlast what remained of the fade. A fade still running would have pulled
        // the new clip's volume down by now.
        Host.RunFrames(20);

        Assert.Equal(("music_b", 1f), (source.Clip!.Name, source.Volume));
    }

    [Fact]
    public void PlayBackMusic_OffChangeOnPlay_Plays()
    {
        var source = StartMusic(PathA);
        _manager.canPlayBackMusic = false;
        _manager.PlayBackMusic(PathB, QXAudioPlayManagerType.LOOP);
        _assets.Deliver();
        Host.RunFrames(25);
        // With music switched off the old clip still fades out, but the delivered clip is not put
        // on the source.
        Assert.Equal(("music_a", 0f), (source.Clip!.Name, source.Volume));

        _manager.canPlayBackMusic = true;
        // The same path was already requested while music was off, and that must not count as
        // already playing.
        _manager.PlayBackMusic(PathB, QXAudioPlayManagerType.LOOP);
        _assets.Deliver();

        Assert.Equal(("music_b", 1f, true), (source.Clip!.Name, source.Volume, source.IsPlaying));
    }

    [Fact]
    public void StopBackMusic_ThenSamePath_LoadsAgainOnTheSameItem()
    {
        var source = StartMusic(PathA);
        _manager.StopBackMusic();
        Assert.False(source.IsPlaying);
        var loads = _assets.Loads.Count;

        _manager.PlayBackMusic(PathA, QXAudioPlayManagerType.LOOP);
        _assets.Deliver();

        // Stopping makes the manager forget the current path, so the same path loads again, yet
        // the item is reused and one id remains.
        Assert.Equal(loads + 1, _assets.Loads.Count);
        Assert.True(source.IsPlaying);
        Assert.Single(_manager.Ids);
    }

    [Fact]
    public void Play_OnceSound_CallsBackOnceAndItsSourceGoesASecondLater()
    {
        var finished = new List<AudioSource>();
        var id = _manager.Play(PathClick, QXAudioPlayManagerType.ONCE, false, finished.Add);
        _assets.Deliver();
        var source = _manager.ItemOf(id)!.audioSource!;
        Assert.True(source.IsPlaying);

        Host.RunUntil(() => finished.Count > 0, 30);
        Assert.Null(_manager.ItemOf(id));
        var removedAt = Time.ScaledTime;
        // Half a second after the item is gone the source must still exist, as it is kept for
        // about one second after removal.
        Host.RunFrames(5);
        Assert.Equal([source], finished);
        Assert.False(source.IsDestroyed);

        Host.RunUntil(() => source.IsDestroyed, 30);
        // The limits allow for frames of 0.1 seconds on either side of one second.
        Assert.InRange(Time.ScaledTime - removedAt, 0.95f, 1.15f);
        Assert.Single(finished);
    }

    [Fact]
    public void Stop_ByPathMarksAllWithoutCallbacks_ByClipOnlyTheFirst()
    {
        var calls = 0;
        var first = _manager.Play(PathClick, QXAudioPlayManagerType.LOOP, false, _ => calls++);
        var second = _manager.Play(PathClick, QXAudioPlayManagerType.LOOP, false, _ => calls++);
        _assets.Deliver();

        _manager.Stop((AudioClip)_assets.Assets["click"]);
        // Stop only marks an item. Both stay listed until the next frame removes them, which is
        // why the flags can be read here.
        Assert.Equal((true, false), (_manager.ItemOf(first)!.isForceStop, _manager.ItemOf(second)!.isForceStop));

        _manager.Stop(PathClick);
        Host.Step();

        Assert.Empty(_manager.Ids);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Play_InvalidPath_WarnsKeepsTheItemUntilStoppedByPath()
    {
        const string Bad = "no-separator";
        var id = _manager.Play(Bad, QXAudioPlayManagerType.ONCE, false, null);
        Host.RunFrames(5);

        Assert.NotEqual(0u, id);
        Assert.NotNull(_manager.ItemOf(id));
        Assert.Single(Console("audio path is not valid!" + Bad), e => e.Type == LogType.Warning);
        Assert.Empty(_assets.Loads);

        // No clip ever arrives for this item, so it does not finish by itself. Stopping matches
        // the raw path string, valid or not.
        _manager.Stop(Bad);
        Host.Step();
        Assert.Null(_manager.ItemOf(id));
    }

    [Fact]
    public void Instance_FollowsLiveness()
    {
        Assert.Same(_manager, QXAudioPlayManager.instance);
        var second = new SceneObject("audio2").AddComponent<QXAudioPlayManager>();
        // A second manager does not replace a living first one. It takes over only once the first
        // is destroyed.
        Assert.Same(_manager, QXAudioPlayManager.instance);

        EngineObject.DestroyImmediate(_manager.SceneObject);

        Assert.Same(second, QXAudioPlayManager.instance);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(QXAudioPlayManager.instance);
    }

    private AudioSource StartMusic(string path)
    {
        _manager.PlayBackMusic(path, QXAudioPlayManagerType.LOOP);
        _assets.Deliver();
        // Takes the first id as the music item, so this must be called before any other sound is
        // played.
        var source = _manager.ItemOf(_manager.Ids[0])!.audioSource!;
        Assert.True(source.IsPlaying);
        Host.Step();
        return source;
    }
}
