/*
 * Plays clips through audio sources in a headless world and checks what the sources and the mixer
 * report as frames go by. Each test creates sources and changes them inside _host.Run, then
 * advances time with Frames or Seconds at 60 frames a second, so clip lengths turn into exact
 * frame counts. Unless a test sets another output, the mixer feeds a silent one that only uses up
 * samples. Tests of the mixed signal install a Recorder, whose samples they inspect, or which they
 * make fail.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class PlaybackTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so every test gets its
    /// own world and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private AudioMixer Mixer => _host.World.Module<AudioMixer>();

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of constant level, so mixed output is easy to predict.</summary>
    private static AudioClip Flat(string name, float seconds, float level = 0.5f) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * 44100)).ToArray());

    /// <summary>
    /// PlayOnAwake is turned off while the source has no clip yet, so nothing sounds until the test
    /// calls Play itself.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false) => _host.Run(() =>
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    });

    [Fact]
    public void One_shot_clip_plays_for_its_length_then_stops()
    {
        var source = Source(Flat("quarter", 0.25f));   // 15 frames at 60 a second
        _host.Run(source.Play);

        // Fourteen frames are one short of the end and sixteen are one past it, which leaves a
        // frame of slack on both sides.
        _host.Frames(14);
        Assert.True(source.IsPlaying);
        Assert.True(Mixer.IsPlaying("quarter"));
        _host.Frames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Mixer.PlayingCount);
    }

    [Fact]
    public void Looping_source_keeps_playing_and_wraps_its_position()
    {
        var clip = Flat("hum", 0.2f);
        var source = Source(clip, loop: true);
        _host.Run(source.Play);

        // Twelve steps of 0.25 s make 3 s, or fifteen passes of the 0.2 s clip. The step is not a
        // multiple of the clip, so the position is sampled at different points of a pass.
        for (int i = 0; i < 12; i++)
        {
            _host.Seconds(0.25f);
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, clip.Length);
        }
        _host.Run(() => source.Loop = false);   // let go: it ends with the current pass
        // 0.25 s is longer than a whole pass, so the current one must have ended wherever it stood
        // when looping was switched off.
        _host.Seconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_pause_and_restart()
    {
        var source = Source(Flat("tone", 1f));
        _host.Run(source.Play);
        _host.Frames(30);
        float at = source.Time;
        Assert.Equal(0.5f, at, precision: 2);

        _host.Run(source.Pause);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        _host.Frames(30);
        // Compared exactly: a paused source must not move by even one sample in half a second.
        Assert.Equal(at, source.Time);

        _host.Run(source.UnPause);
        _host.Frames(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, precision: 2);

        _host.Run(source.Play);   // from the start again
        _host.Frames(1);
        Assert.True(source.Time < 0.05f);

        _host.Run(source.Stop);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The source reads as stopped at once, but the mixer's count is checked a frame later,
        // because a stopped voice still has its fade-out to mix.
        _host.Frames(1);
        Assert.Equal(0, Mixer.PlayingCount);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_with_it()
    {
        var source = Source(Flat("main", 1f));
        var blip = Flat("blip", 0.1f);
        _host.Run(() =>
        {
            source.Play();
            source.PlayOneShot(blip);
            source.PlayOneShot(blip, 0.5f);
        });
        _host.Frames(1);
        // The main clip and two voices of the same blip: one-shots of one clip neither replace
        // each other nor the main clip.
        Assert.Equal(3, Mixer.PlayingCount);

        _host.Frames(10);   // the blips are over, the main clip is not
        Assert.Equal(1, Mixer.PlayingCount);
        // A fresh blip is started just before the stop, so the count of zero shows that Stop ends
        // running one-shots too.
        _host.Run(() => source.PlayOneShot(blip));
        _host.Run(source.Stop);
        _host.Frames(1);
        Assert.Equal(0, Mixer.PlayingCount);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The frame count is the clip's length over the pitch, plus one frame of slack. 0.5 s / 2 is
    /// 15 frames, 0.5 s / 0.5 is 60, and pitch 9 held at 3 gives 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 16)]     // double speed: half a second takes a quarter
    [InlineData(0.5f, 61)]   // half speed: a whole second
    [InlineData(9f, 11)]     // beyond the range: held at 3
    public void Pitch_changes_how_long_a_clip_plays(float pitch, int framesToFinish)
    {
        var source = Source(Flat("half", 0.5f));
        _host.Run(() => { source.Pitch = pitch; source.Play(); });

        _host.Frames(framesToFinish - 2);
        Assert.True(source.IsPlaying);
        _host.Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void World_pause_holds_sound_and_time_scale_does_not_slow_it()
    {
        var source = Source(Flat("tone", 1f));
        _host.Run(source.Play);
        _host.Frames(6);
        float at = source.Time;

        _host.World.SetPaused(true);
        _host.Frames(60);
        Assert.Equal(at, source.Time);
        // A world pause holds the position but leaves IsPlaying true, whereas pausing the source
        // itself makes it false.
        Assert.True(source.IsPlaying);

        _host.World.SetPaused(false);
        _host.World.Time.TimeScale = 0.25f;
        _host.Frames(6);
        // Six frames are 0.1 s of real time. Were sound to follow the time scale, the position
        // would have moved by only 0.025 s.
        Assert.Equal(at + 0.1f, source.Time, precision: 2);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_stops_and_play_on_awake_restarts()
    {
        var clip = Flat("tone", 2f);
        var source = Source(clip);
        // The source is already awake with PlayOnAwake off, so this first start needs an explicit
        // Play; the later ones come from enabling and activating.
        _host.Run(() => { source.PlayOnAwake = true; source.Play(); });

        _host.Run(() => source.Enabled = false);
        Assert.False(source.IsPlaying);
        _host.Run(() => source.Play());   // a disabled source does not play
        Assert.False(source.IsPlaying);
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled"));

        _host.Run(() => source.Enabled = true);   // plays on enable
        Assert.True(source.IsPlaying);
        _host.Run(() => source.GameObject.SetActive(false));
        Assert.False(source.IsPlaying);
        _host.Run(() => source.GameObject.SetActive(true));
        Assert.True(source.IsPlaying);

        _host.Run(() => EngineObject.Destroy(source.GameObject));
        _host.Frames(2);
        Assert.Equal(0, Mixer.PlayingCount);
    }

    [Fact]
    public void Silent_output_consumes_real_time()
    {
        var silent = Assert.IsType<SilentAudioOutput>(Mixer.Output);
        _host.Seconds(1f);
        // Sixty frames of 735 samples make 44100; the tolerance of one sample allows for rounding
        // of the frame times.
        Assert.Equal(44100, silent.SamplesConsumed, tolerance: 1);
        Assert.Equal(silent.SamplesConsumed, Mixer.SamplesMixed);
    }

    /// <summary>An output that keeps what it is given.</summary>
    private sealed class Recorder : IAudioOutput
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// One frame's worth of samples: 44100 / 60. SamplesWanted returns it whatever the frame
        /// time, so the recorded length depends only on the number of frames.
        /// </summary>
        public int PerFrame = 735;
        public bool FailOnSubmit;
        public bool Disposed;
        public string Name => "recorder";
        public int SampleRate => 44100;
        public bool RendersAudio => true;
        public int SamplesWanted(float unscaledDeltaSeconds) => PerFrame;
        public void Submit(ReadOnlySpan<float> samples)
        {
            if (FailOnSubmit) throw new IOException("device unplugged");
            // The span is valid only during the call, so its samples are copied into the list.
            Samples.AddRange(samples.ToArray());
        }
        public void Pause() { }
        public void Resume() { }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Mix_sums_voices_at_their_volumes_and_glides_in_and_out()
    {
        var recorder = new Recorder();
        Mixer.SetOutput(recorder);
        var a = Source(Flat("a", 1f, 0.5f));
        var b = Source(Flat("b", 1f, 0.2f));
        _host.Run(() => { a.Volume = 0.5f; a.Play(); b.Play(); });
        _host.Frames(2);

        // This is the recorder's own list, not a copy: it grows with each frame, and s[^1] is the
        // newest sample each time.
        var s = recorder.Samples;
        Assert.True(s[0] < 0.01f, "starts from silence");
        Assert.Equal(0.45f, s[^1], precision: 4);   // 0.5 × 0.5 + 0.2
        Assert.True(SignalProbe.MaxStep(s.ToArray()) < 0.01f);

        _host.Run(() => b.Mute = true);
        _host.Frames(1);
        Assert.Equal(0.25f, s[^1], precision: 4);

        _host.Run(a.Stop);
        Assert.False(a.IsPlaying);
        int before = s.Count;
        _host.Frames(2);
        // The slice begins one sample before the stop, so the step into the fade is measured as
        // well. Index 0 is that old sample and the ramp fills the next RampSamples, so silence is
        // due from RampSamples + 1. Source b is muted by now and adds nothing.
        var tail = s.Skip(before - 1).ToArray();
        Assert.All(tail[(AudioMixer.RampSamples + 1)..], x => Assert.Equal(0f, x));
        Assert.True(SignalProbe.MaxStep(tail) < 0.01f, "a stop fades out instead of cutting");

        _host.Run(() => Mixer.Muted = true);
        // With b audible again the mix would settle at 0.2, so the zero below comes from the
        // mixer's own mute.
        _host.Run(() => b.Mute = false);
        _host.Frames(2);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void Loud_mix_bends_below_full_scale()
    {
        var recorder = new Recorder();
        Mixer.SetOutput(recorder);
        var clip = Flat("loud", 0.5f, 0.9f);
        _host.Run(() =>
        {
            // Three voices at 0.9 add up to 2.7. The output must stay loud, yet not pass 1.
            for (int i = 0; i < 3; i++) Source(clip).Play();
        });
        _host.Frames(3);
        Assert.InRange(recorder.Samples.Max(), 0.95f, 1f);
    }

    [Fact]
    public void Failing_output_is_replaced_by_the_silent_one_and_sounds_go_on()
    {
        var recorder = new Recorder { FailOnSubmit = true };
        Mixer.SetOutput(recorder);
        var source = Source(Flat("tone", 0.5f));
        _host.Run(source.Play);

        _host.Frames(5);
        Assert.IsType<SilentAudioOutput>(Mixer.Output);
        Assert.True(recorder.Disposed);
        // Exactly one error in five frames: the failed output is dropped at once and not tried
        // again.
        Assert.Single(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("device unplugged"));
        Assert.True(source.IsPlaying);
        // The clip still ends on time, so the replacement output keeps the playing position
        // moving.
        _host.Seconds(0.5f);
        Assert.False(source.IsPlaying);
    }
}
