/*
 * Runs audio sources on a headless host whose frames each advance the clock by a quarter second,
 * so playing time is checked by counting frames. NewSource gives most tests a source holding the
 * one-second clip, and RecordingOutput turns the calls an audio device would get into text that
 * can be compared in order. xUnit makes a new instance for each test, so each has its own host,
 * disposed afterwards. The listener's settings are static and are not part of that instance.
 */
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Quarter-second frames keep the clock exact in binary floating point.
    private readonly HeadlessHost _host = new(stepSeconds: 0.25);
    /// <summary>
    /// 8000 samples on one channel at 8000 per second last one second, which is four frames at
    /// pitch 1.
    /// </summary>
    private readonly AudioClip _oneSecond = AudioClip.Create("beep", new float[8000], 1, 8000);

    public AudioSourceTests() => EngineLog.WriteToStandardOutput = false;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    public void IsPlaying_ClipLength_EndsAfterLengthOverPitch(float pitch, int framesToEnd)
    {
        AudioSource source = NewSource();
        source.Pitch = pitch;
        source.Play();

        // Frames to the end are 1 / pitch / 0.25: pitch 2 gives 0.5 s or 2 frames, pitch 0.5 gives
        // 2 s or 8. Stopping one frame short first also catches a clip that ends too early.
        _host.RunFrames(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void IsPlaying_PausedAndListenerPaused_ClockHolds()
    {
        AudioSource source = NewSource();
        source.Play();
        _host.RunFrames(2);
        Assert.Equal(0.5f, source.Time);

        source.Pause();
        // Ten frames are 2.5 s, more than the whole clip, so a clock that ran on during either
        // pause would have ended it.
        _host.RunFrames(10);
        Assert.False(source.IsPlaying);
        source.UnPause();
        AudioListener.Pause = true;
        _host.RunFrames(10);
        AudioListener.Pause = false;
        Assert.True(source.IsPlaying);
        // Resumes from 0.5 s: the third counted frame reaches 0.75 and the fourth ends the clip.
        _host.RunFrames(1);
        Assert.Equal(0.75f, source.Time);
        _host.RunFrames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_PastEnd_WrapsAndKeepsPlaying()
    {
        AudioSource source = NewSource();
        source.Loop = true;
        source.Play();
        // Six frames are 1.5 s, so the one-second clip has wrapped once and stands at 0.5.
        _host.RunFrames(6);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time);
    }

    [Fact]
    public void PlayOneShot_TwoSourcesOnOneObject_EachKeepsItsOwnClock()
    {
        var o = new SceneObject("speaker");
        AudioSource music = o.AddComponent<AudioSource>();
        AudioSource sfx = o.AddComponent<AudioSource>();
        // Ten seconds long, so it outlasts the five frames (1.25 s) in which the one-second shot
        // ends.
        music.Clip = AudioClip.Create("long", new float[80000], 1, 8000);
        music.Play();
        sfx.PlayOneShot(_oneSecond);
        _host.RunFrames(5);

        Assert.Equal([music, sfx], o.GetComponents<AudioSource>());
        Assert.True(music.IsPlaying);
        Assert.False(sfx.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Output_Attached_FollowsStartLevelAndStop()
    {
        var output = new RecordingOutput();
        AudioListener.Output = output;
        AudioSource source = NewSource();
        source.Play();
        // Changed after Play, so the start is recorded at volume 1 and the new level follows as a
        // call of its own. The later frames carry the clip past its end, which brings the stop;
        // the exact list also rules out repeated level calls while nothing changes.
        AudioListener.Volume = 0.5f;
        _host.Step();
        _host.RunFrames(4);

        Assert.Equal(["start beep 1", "level 0.5", "stop"], output.Calls);
    }

    private AudioSource NewSource()
    {
        AudioSource source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = _oneSecond;
        return source;
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];

        public void Start(int voiceId, AudioClip clip, float volume, float pitch) => Calls.Add($"start {clip.Name} {volume}");

        public void Stop(int voiceId) => Calls.Add("stop");

        public void SetPaused(int voiceId, bool paused) => Calls.Add("pause " + paused);

        public void SetLevel(int voiceId, float volume, float pitch) => Calls.Add($"level {volume}");
    }
}
