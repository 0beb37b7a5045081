namespace Engine.Audio;

/// <summary>
/// The world's sound: every playing voice of every <see cref="AudioSource"/>, mixed to mono at the
/// end of each frame and sent to the output (<see cref="SilentAudioOutput"/> until a host installs a
/// device). Voices advance in real (unscaled) time and stand still while the world is paused.
/// Starts glide in and stops glide out over a few milliseconds, so nothing clicks. An output that
/// fails is replaced by the silent one, with one log line.
/// </summary>
public sealed class AudioMixer : WorldModule
{
    /// <summary>Samples over which a voice fades in at its start and out when stopped (about 6 ms).</summary>
    public const int RampSamples = 256;

    private const int ChunkSamples = 2048;

    private readonly List<AudioVoice> _voices = new(32);
    private readonly Stack<AudioVoice> _pool = new();
    private readonly float[] _mix = new float[ChunkSamples];
    private IAudioOutput _output = new SilentAudioOutput();
    private bool _outputPaused;

    public IAudioOutput Output => _output;

    /// <summary>Overall volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }
    private float _masterVolume = 1f;

    /// <summary>Silences everything (voices still advance).</summary>
    public bool Muted { get; set; }

    /// <summary>Holds every voice where it is, as the world's pause does.</summary>
    public bool Paused { get; set; }

    /// <summary>Samples mixed (or advanced) since the mixer started.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Voices playing now (not paused, not fading out after a stop).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (IsAudible(v)) n++;
            return n;
        }
    }

    /// <summary>True while some source plays the clip of that name.</summary>
    public bool IsPlaying(string clipName)
    {
        foreach (var v in _voices)
            if (IsAudible(v) && v.Clip.Name == clipName) return true;
        return false;
    }

    /// <summary>Adds the clips playing now to <paramref name="into"/> (one entry per voice).</summary>
    public void GetPlaying(List<AudioClip> into)
    {
        foreach (var v in _voices)
            if (IsAudible(v)) into.Add(v.Clip);
    }

    private static bool IsAudible(AudioVoice v) => !v.Finished && !v.Releasing && !v.Paused;

    /// <summary>Replaces the output (the old one is disposed).</summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output)) return;
        var old = _output;
        _output = output;
        _outputPaused = false;
        try { old.Dispose(); }
        catch (Exception e) { World.Log.Warning($"Audio output '{old.Name}' did not close cleanly: {e.Message}"); }
    }

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.EndOfFrame, 1000, Mix);

    protected internal override void Detach()
    {
        foreach (var v in _voices) v.Finished = true;
        _voices.Clear();
        _output.Dispose();
        _output = new SilentAudioOutput();
    }

    internal AudioVoice StartVoice(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Clip = clip;
        v.Owner = owner;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        _voices.Add(v);
        return v;
    }

    internal static void PauseVoice(AudioVoice v, bool paused)
    {
        v.Paused = paused;
        v.LastGain = 0;   // a resumed voice glides back in
        v.Sounded = false;
    }

    /// <summary>Stops a voice: it leaves its source at once and fades out if it was being heard.</summary>
    internal void StopVoice(AudioVoice v)
    {
        if (v.Finished || v.Releasing) return;
        v.Owner = null;
        if (v.Sounded && !v.Paused && _output.RendersAudio) v.Releasing = true;
        else v.Finished = true;
    }

    private void Mix()
    {
        bool hold = Paused || World.IsPaused;
        if (hold != _outputPaused)
        {
            _outputPaused = hold;
            try
            {
                if (hold) _output.Pause();
                else _output.Resume();
            }
            catch (Exception e) { OutputFailed(e); }
        }
        if (hold) { Sweep(); return; }

        int wanted;
        try { wanted = _output.SamplesWanted(World.Time.UnscaledDeltaTime); }
        catch (Exception e) { OutputFailed(e); wanted = 0; }
        while (wanted > 0)
        {
            int n = Math.Min(wanted, ChunkSamples);
            if (_output.RendersAudio)
            {
                var chunk = _mix.AsSpan(0, n);
                chunk.Clear();
                foreach (var v in _voices) RenderVoice(v, chunk);
                Limit(chunk);
                try { _output.Submit(chunk); }
                catch (Exception e) { OutputFailed(e); }
            }
            else foreach (var v in _voices) AdvanceVoice(v, n);
            SamplesMixed += n;
            wanted -= n;
        }
        Sweep();
    }

    private double PitchStep(AudioVoice v)
    {
        if (v.Owner is { } owner) v.Step = owner.EffectivePitch * (double)v.Clip.Frequency / _output.SampleRate;
        return v.Step;
    }

    private static bool IsLooping(AudioVoice v) => !v.OneShot && !v.Releasing && v.Owner is { Loop: true };

    private float TargetGain(AudioVoice v)
    {
        if (v.Releasing || Muted || v.Owner is null || v.Owner.Mute) return 0;
        return MasterVolume * v.Owner.EffectiveVolume * v.VolumeScale;
    }

    private void RenderVoice(AudioVoice v, Span<float> into)
    {
        if (v.Finished || v.Paused) return;
        var data = v.Clip.Data;
        int length = data.Length;
        if (length == 0) { v.Finished = true; return; }
        double pos = v.Position;
        double step = PitchStep(v);
        bool loop = IsLooping(v);
        float g0 = v.LastGain, g1 = TargetGain(v);
        int n = into.Length;
        if (v.Releasing) n = Math.Min(n, RampSamples);
        else if (!v.Sounded) g0 = 0;   // ramp in from silence
        // glide to the new gain over at most the ramp length (a stop: to zero over the ramp)
        int glide = Math.Min(RampSamples, n);
        for (int i = 0; i < n; i++)
        {
            int at = (int)pos;
            float frac = (float)(pos - at);
            float s0 = data[at];
            float s1 = at + 1 < length ? data[at + 1] : loop ? data[0] : 0f;
            float g = i < glide ? g0 + (g1 - g0) * (i + 1) / glide : g1;
            into[i] += (s0 + (s1 - s0) * frac) * g;
            pos += step;
            if (pos >= length)
            {
                if (loop) pos %= length;
                else { v.Finished = true; break; }
            }
        }
        v.Position = pos;
        v.LastGain = g1;
        v.Sounded = true;
        if (v.Releasing) v.Finished = true;
    }

    private void AdvanceVoice(AudioVoice v, int samples)
    {
        if (v.Finished || v.Paused) return;
        if (v.Releasing) { v.Finished = true; return; }
        int length = v.Clip.Samples;
        if (length == 0) { v.Finished = true; return; }
        double pos = v.Position + PitchStep(v) * samples;
        if (pos >= length)
        {
            if (IsLooping(v)) pos %= length;
            else { v.Finished = true; pos = length; }
        }
        v.Position = pos;
        v.LastGain = TargetGain(v);
        v.Sounded = true;
    }

    /// <summary>Soft knee above 0.8 so loud moments bend instead of clipping.</summary>
    private static void Limit(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = Math.Abs(x);
            if (a > 0.8f) samples[i] = MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), x);
        }
    }

    /// <summary>Removes finished voices, telling their sources, and keeps them for reuse.</summary>
    private void Sweep()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Finished) continue;
            _voices.RemoveAt(i);
            v.Owner?.VoiceEnded(v);
            v.Reset();
            _pool.Push(v);
        }
    }

    /// <summary>Drops a failing output for the silent one, with one log line; the voices carry on silently.</summary>
    private void OutputFailed(Exception e)
    {
        var failed = _output;
        if (failed is SilentAudioOutput) throw new InvalidOperationException("The silent audio output failed.", e);
        World.Log.Error($"Audio output '{failed.Name}' failed ({e.GetType().Name}: {e.Message}); sound is off for the rest of this run.");
        _output = new SilentAudioOutput(failed.SampleRate);
        _outputPaused = false;
        try { failed.Dispose(); }
        catch (Exception) { }
    }
}
