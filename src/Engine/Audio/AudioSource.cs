namespace Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>)
/// and any number of overlapping one-shots. Volume, pitch, loop and mute apply at once, also to what
/// is already playing. Disabling or destroying the source stops it; with <see cref="PlayOnAwake"/>
/// it starts its clip whenever it becomes enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    /// <summary>The main clip.</summary>
    public AudioClip? Clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch together, 0.1..3 (1 is as recorded).</summary>
    public float Pitch = 1f;

    /// <summary>The main clip repeats until stopped.</summary>
    public bool Loop;

    /// <summary>Start the main clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Silent, but still playing (time goes on).</summary>
    public bool Mute;

    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();

    /// <summary>True while the main clip plays (not paused) or a one-shot does.</summary>
    public bool IsPlaying => _main is { Paused: false } || _oneShots.Count > 0;

    /// <summary>True while the main clip is paused.</summary>
    public bool IsPaused => _main is { Paused: true };

    /// <summary>Position of the main clip in seconds (0 when it is not playing). Setting it seeks.</summary>
    public float Time
    {
        get => _main is null ? 0f : (float)(_main.Position / _main.Clip.Frequency);
        set
        {
            if (_main is null) return;
            double samples = Math.Clamp(value, 0f, _main.Clip.Length) * (double)_main.Clip.Frequency;
            _main.Position = Math.Min(samples, Math.Max(0, _main.Clip.Samples - 1));
        }
    }

    internal float EffectiveVolume => Math.Clamp(float.IsFinite(Volume) ? Volume : 0f, 0f, 1f);

    internal float EffectivePitch => Math.Clamp(float.IsFinite(Pitch) ? Pitch : 1f, MinPitch, MaxPitch);

    private AudioMixer? Mixer => OwnerOrNull?.World?.Module<AudioMixer>();

    /// <summary>Plays the main clip from its start (restarting it if it plays already).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!CanPlay("Play")) return;
        var mixer = Mixer!;
        if (_main is not null) mixer.StopVoice(_main);
        _main = mixer.StartVoice(this, Clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays a clip over whatever plays already, once, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay("PlayOneShot")) return;
        _oneShots.Add(Mixer!.StartVoice(this, clip, oneShot: true, volumeScale: Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Stops the main clip and every one-shot; <see cref="IsPlaying"/> is false at once.</summary>
    public void Stop()
    {
        var mixer = Mixer;
        if (_main is not null)
        {
            mixer?.StopVoice(_main);
            _main = null;
        }
        foreach (var v in _oneShots) mixer?.StopVoice(v);
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> or <see cref="Play"/> carries on.</summary>
    public void Pause()
    {
        if (_main is { Paused: false }) AudioMixer.PauseVoice(_main, true);
    }

    public void UnPause()
    {
        if (_main is { Paused: true }) AudioMixer.PauseVoice(_main, false);
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice)) _main = null;
        else _oneShots.Remove(voice);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on {this}: the audio source is disabled or its object inactive, so nothing plays.");
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
