namespace Engine.Audio.Synthesis;

public enum Waveform { Sine, Square, Saw, Triangle, Noise, Pink }

public enum FilterType { Lowpass, Highpass, Bandpass }

/// <summary>What a clip is for; with its looping, picks its loudness target in the mix.</summary>
public enum SoundKind { Effect, Music }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Default => new(0.002f, 0f, 1f, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds after the note began, for a note held <paramref name="gate"/> seconds.</summary>
    public float LevelAt(float t, float gate)
    {
        if (t < 0) return 0;
        if (t < gate) return HeldLevel(t);
        if (Release <= 0) return 0;
        float r = (t - gate) / Release;
        if (r >= 1) return 0;
        float k = 1 - r;
        return HeldLevel(gate) * k * k;
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float k = 1 - t / Decay;
            return Sustain + (1 - Sustain) * k * k;
        }
        return Sustain;
    }
}

/// <summary>A sine wobble: rate in Hz and a depth (semitones for vibrato, 0..1 of the level for tremolo).</summary>
public readonly record struct Modulation(float Rate, float Depth);

/// <summary>A resonant filter whose cutoff may glide from <see cref="Cutoff"/> to <see cref="CutoffEnd"/> over the note.</summary>
public readonly record struct FilterSpec(FilterType Type, float Cutoff, float? CutoffEnd, float Q);

/// <summary>One note of a sequence: when (in beats), how long, which pitches (a chord has several), how loud.</summary>
public readonly record struct NoteEvent(float Beat, float Beats, float[] Frequencies, float Gain);

/// <summary>One layer of a sound: a single tone or a sequence of notes with its own wave, envelope and filter.</summary>
public sealed class VoiceRecipe
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Pitch in Hz of a single tone (and of "x" notes in a sequence); for noise, a rate to hold random values at (0: every sample).</summary>
    public float Frequency { get; init; }
    /// <summary>Pitch the tone slides to (a sequence's notes slide by the same ratio).</summary>
    public float? SlideTo { get; init; }
    /// <summary>Seconds the slide takes; null: the whole note.</summary>
    public float? SlideTime { get; init; }
    public Modulation? Vibrato { get; init; }
    public Modulation? Tremolo { get; init; }
    /// <summary>High part of a square wave's cycle, 0..1.</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Detune in cents.</summary>
    public float Detune { get; init; }
    /// <summary>Seconds into the clip the voice starts.</summary>
    public float Start { get; init; }
    /// <summary>Seconds the note is held (release follows); null with <see cref="Steady"/> or a sequence.</summary>
    public float? Length { get; init; }
    /// <summary>
    /// Sounds through the whole of a looping clip, joined seamlessly at the loop point: its pitch,
    /// vibrato and tremolo are nudged to whole cycles per loop (at most half a cycle per loop off).
    /// </summary>
    public bool Steady { get; init; }
    public float Gain { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public FilterSpec? Filter { get; init; }
    /// <summary>A note sequence, timed by the recipe's tempo; null for a single tone.</summary>
    public IReadOnlyList<NoteEvent>? Notes { get; init; }
    /// <summary>Part of each note's length that it is held, 0..1.</summary>
    public float Legato { get; init; } = 0.9f;
    /// <summary>The voice is played this many times, <see cref="Every"/> seconds apart.</summary>
    public int Repeat { get; init; } = 1;
    public float Every { get; init; }
    /// <summary>Source line, for messages.</summary>
    public int Line { get; init; }
}

/// <summary>A short description of a sound, synthesised into an <see cref="AudioClip"/> at load.</summary>
public sealed class SoundRecipe
{
    public required string Name { get; init; }
    public SoundKind Kind { get; init; } = SoundKind.Effect;
    public bool Loop { get; init; }
    /// <summary>Clip length in seconds; null: where the last voice ends (or the bars of a loop).</summary>
    public float? Length { get; init; }
    /// <summary>Decibels above (or below) its kind's loudness in the mix.</summary>
    public float Trim { get; init; }
    /// <summary>Seed of the recipe's noise, so every render is the same.</summary>
    public uint Seed { get; init; }
    public float Tempo { get; init; } = 120f;
    public int? Bars { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public IReadOnlyList<VoiceRecipe> Voices { get; init; } = [];
    /// <summary>File it came from, for messages.</summary>
    public string Source { get; init; } = "";
    /// <summary>What the recipe does that is probably not meant (a decay cut short), found when it was read.</summary>
    public IReadOnlyList<SoundRecipeWarning> Warnings { get; init; } = [];

    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>The clip length this recipe renders to.</summary>
    public float ResolvedLength
    {
        get
        {
            if (Length is { } l) return l;
            if (Bars is { } bars) return bars * BeatsPerBar * SecondsPerBeat;
            float end = 0;
            foreach (var v in Voices) end = Math.Max(end, VoiceEnd(v));
            return end;
        }
    }

    internal float VoiceEnd(VoiceRecipe v)
    {
        float repeatSpan = (v.Repeat - 1) * v.Every;
        if (v.Notes is { } notes)
        {
            float beats = 0;
            foreach (var n in notes) beats = Math.Max(beats, n.Beat + n.Beats);
            return v.Start + repeatSpan + beats * SecondsPerBeat + v.Envelope.Release;
        }
        return v.Start + repeatSpan + (v.Length ?? 0) + v.Envelope.Release;
    }
}
