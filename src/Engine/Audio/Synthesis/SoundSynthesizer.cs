using System.Buffers;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Renders a recipe into a clip: every voice (each note of a sequence, each repeat) is played
/// into the clip, then DC is removed, the ends are faded (one-shots) or joined (loops), and the
/// whole is brought to its kind's loudness in the mix, never past the mix's peak ceiling. The same
/// recipe always renders the same samples.
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = AudioClip.DefaultFrequency;

    /// <summary>Fade at the start of a one-shot, so it cannot click.</summary>
    public const float FadeInSeconds = 0.002f;
    /// <summary>Fade at the end of a one-shot.</summary>
    public const float FadeOutSeconds = 0.008f;
    /// <summary>Overlap with which a steady voice is joined to itself at the loop point.</summary>
    public const float LoopCrossfadeSeconds = 0.05f;

    private const int FilterUpdateInterval = 16;

    public static AudioClip Render(SoundRecipe recipe) => Render(recipe, SoundMix.Default);

    public static AudioClip Render(SoundRecipe recipe, SoundMix mix)
    {
        float seconds = recipe.ResolvedLength;
        int length = Math.Max(1, (int)Math.Round(seconds * SampleRate));
        var buffer = new float[length];
        uint voiceSeed = recipe.Seed;
        foreach (var voice in recipe.Voices)
        {
            voiceSeed = voiceSeed * 747796405u + 2891336453u;
            var noise = new NoiseSource(voiceSeed);
            RenderVoice(recipe, voice, buffer, ref noise);
        }

        RemoveDc(buffer, recipe.Loop);
        if (!recipe.Loop) FadeEnds(buffer);
        float peak = 0;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        if (!(peak > 1e-6f)) throw new SoundRecipeException(recipe.Source, 0, "the recipe renders silence.");
        float loudness = Loudness.Integrated(buffer, SampleRate, recipe.Loop);
        float gainDb = mix.TargetFor(recipe) + recipe.Trim - loudness;
        float ceilingDb = mix.Ceiling - 20f * MathF.Log10(peak);
        float scale = MathF.Pow(10f, Math.Min(gainDb, ceilingDb) / 20f);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        return new AudioClip(recipe.Name, buffer, SampleRate, recipe.Loop);
    }

    private static void RenderVoice(SoundRecipe recipe, VoiceRecipe voice, float[] clip, ref NoiseSource noise)
    {
        float detune = MathF.Pow(2f, voice.Detune / 1200f);
        for (int r = 0; r < voice.Repeat; r++)
        {
            float start = voice.Start + r * voice.Every;
            if (voice.Steady)
            {
                RenderSteady(voice, clip, detune, ref noise);
                continue;
            }
            if (voice.Notes is null)
            {
                float[] one = [voice.Frequency * detune];
                RenderNote(voice, clip, recipe.Loop, start, voice.Length ?? 0, one, 1f, 1f, ref noise);
                continue;
            }
            float spb = recipe.SecondsPerBeat;
            float slideRatio = voice.SlideTo is { } to && voice.Frequency > 0 ? to / voice.Frequency : 1f;
            foreach (var note in voice.Notes)
            {
                var freqs = new float[note.Frequencies.Length];
                for (int i = 0; i < freqs.Length; i++) freqs[i] = note.Frequencies[i] * detune;
                float chordGain = 1f / MathF.Sqrt(freqs.Length);
                RenderNote(voice, clip, recipe.Loop, start + note.Beat * spb, note.Beats * spb * voice.Legato, freqs, note.Gain * chordGain, slideRatio, ref noise);
            }
        }
    }

    /// <summary>One note (or chord) of a voice, added into the clip; in a loop, what runs past the end wraps to the start.</summary>
    private static void RenderNote(VoiceRecipe voice, float[] clip, bool wrap, float start, float gate, float[] freqs, float gain, float slideRatio, ref NoiseSource noise)
    {
        int count = (int)Math.Ceiling((gate + voice.Envelope.Release) * SampleRate);
        if (count <= 0) return;
        var tmp = ArrayPool<float>.Shared.Rent(count);
        try
        {
            Array.Clear(tmp, 0, count);
            foreach (var f in freqs)
            {
                float end = voice.SlideTo is { } to ? (voice.Notes is null ? to : f * slideRatio) : f;
                Synthesize(voice, tmp.AsSpan(0, count), f, end, gate, gain, sustainOnly: false, ref noise);
            }
            ApplyFilter(voice, tmp.AsSpan(0, count));
            int offset = (int)Math.Round(start * SampleRate);
            for (int i = 0; i < count; i++)
            {
                int at = offset + i;
                if (at >= clip.Length)
                {
                    if (!wrap) break;
                    at %= clip.Length;
                }
                clip[at] += tmp[i];
            }
        }
        finally { ArrayPool<float>.Shared.Return(tmp); }
    }

    /// <summary>
    /// A voice that sounds through the whole loop. Its pitch and wobbles are fitted to whole cycles
    /// per loop, so the tone runs on unbroken over the loop point; it is rendered with a settling
    /// pre-roll, then one loop and a crossfade, and the overlap faded onto its start (at equal
    /// power for noise, whose two ends do not match).
    /// </summary>
    private static void RenderSteady(VoiceRecipe voice, float[] clip, float detune, ref NoiseSource noise)
    {
        int loop = clip.Length;
        double loopSeconds = (double)loop / SampleRate;
        // a whole loop of pre-roll: the attack and filters settle, and the kept loop starts in phase with t = 0
        int pre = loop;
        int fade = Math.Min((int)(LoopCrossfadeSeconds * SampleRate), loop / 2);
        int count = pre + loop + fade;
        var tmp = new float[count];
        float f = voice.Frequency * detune;
        float end = voice.SlideTo is { } to ? to * detune : f;
        if (end == f)
        {
            // a slide cannot repeat; anything else is made periodic in the loop
            voice = LockedToLoop(voice, loopSeconds);
            // vibrato raises the mean pitch a little; it is the mean that has to fit the loop
            double mean = voice.Vibrato is { } vib ? MeanVibratoRatio(vib.Depth) : 1;
            f = end = (float)(WholeCycles(f * mean, loopSeconds) / mean);
        }
        Synthesize(voice, tmp, f, end, float.MaxValue, 1f, sustainOnly: true, ref noise);
        ApplyFilter(voice, tmp);
        bool noisy = voice.Wave is Waveform.Noise or Waveform.Pink;
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            float a = noisy ? MathF.Sin(0.5f * MathF.PI * w) : w;
            float b = noisy ? MathF.Cos(0.5f * MathF.PI * w) : 1 - w;
            tmp[pre + i] = tmp[pre + i] * a + tmp[pre + loop + i] * b;
        }
        for (int i = 0; i < loop; i++) clip[i] += tmp[pre + i];
    }

    /// <summary>The voice with its vibrato and tremolo rates fitted to whole cycles per loop.</summary>
    private static VoiceRecipe LockedToLoop(VoiceRecipe voice, double loopSeconds) => new()
    {
        Wave = voice.Wave, Frequency = voice.Frequency, Duty = voice.Duty, Steady = true, Gain = voice.Gain,
        Envelope = voice.Envelope, Filter = voice.Filter, Line = voice.Line,
        Vibrato = voice.Vibrato is { } v ? v with { Rate = (float)WholeCycles(v.Rate, loopSeconds) } : null,
        Tremolo = voice.Tremolo is { } t ? t with { Rate = (float)WholeCycles(t.Rate, loopSeconds) } : null,
    };

    /// <summary>The mean of the pitch ratio over one cycle of a vibrato this many semitones deep.</summary>
    private static double MeanVibratoRatio(float depth)
    {
        const int steps = 256;
        double sum = 0;
        for (int i = 0; i < steps; i++) sum += Math.Pow(2, depth / 12.0 * Math.Sin(2 * Math.PI * i / steps));
        return sum / steps;
    }

    /// <summary>The nearest rate that fits a whole number of cycles (at least one) into the loop.</summary>
    private static double WholeCycles(double rate, double loopSeconds) =>
        rate <= 0 ? rate : Math.Max(1, Math.Round(rate * loopSeconds, MidpointRounding.AwayFromZero)) / loopSeconds;

    private static void Synthesize(VoiceRecipe voice, Span<float> into, float freq, float freqEnd, float gate, float gain, bool sustainOnly, ref NoiseSource noise)
    {
        var osc = new Oscillator();
        float slide = voice.SlideTime ?? (voice.Steady ? into.Length / (float)SampleRate : Math.Max(gate, 1e-4f));
        bool slides = freqEnd != freq;
        float ratio = slides ? freqEnd / freq : 1;
        var env = voice.Envelope;
        float g = voice.Gain * gain;
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = freq;
            if (slides) f *= MathF.Pow(ratio, Math.Min(t / slide, 1f));
            if (voice.Vibrato is { } vib) f *= MathF.Pow(2f, vib.Depth / 12f * MathF.Sin(2 * MathF.PI * vib.Rate * t));
            float level = sustainOnly ? (t < env.Attack ? t / env.Attack : 1f) * env.Sustain : env.LevelAt(t, gate);
            if (voice.Tremolo is { } trem) level *= 1 - trem.Depth * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * trem.Rate * t));
            into[i] += osc.Next(voice.Wave, f / SampleRate, voice.Duty, ref noise) * level * g;
        }
    }

    private static void ApplyFilter(VoiceRecipe voice, Span<float> samples)
    {
        if (voice.Filter is not { } spec) return;
        var filter = new Biquad();
        float end = spec.CutoffEnd ?? spec.Cutoff;
        float ratio = end / spec.Cutoff;
        for (int i = 0; i < samples.Length; i++)
        {
            if (i % FilterUpdateInterval == 0)
            {
                float cutoff = ratio == 1 ? spec.Cutoff : spec.Cutoff * MathF.Pow(ratio, (float)i / samples.Length);
                filter.Set(spec.Type, cutoff, spec.Q, SampleRate);
            }
            samples[i] = filter.Process(samples[i]);
        }
    }

    /// <summary>A gentle high-pass at a few Hz; a loop runs it twice so the kept pass starts settled and ends where it began.</summary>
    private static void RemoveDc(float[] buffer, bool loop)
    {
        const float r = 0.9985f;
        float x1 = 0, y1 = 0;
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                float x = buffer[i];
                float y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                if (p == passes - 1) buffer[i] = y;
            }
        }
    }

    private static void FadeEnds(float[] buffer)
    {
        int fadeIn = Math.Min((int)(FadeInSeconds * SampleRate), buffer.Length / 2);
        int fadeOut = Math.Min((int)(FadeOutSeconds * SampleRate), buffer.Length / 2);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
        {
            int at = buffer.Length - 1 - i;
            buffer[at] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        }
    }
}
