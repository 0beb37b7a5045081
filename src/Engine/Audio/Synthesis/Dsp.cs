/*
 * Generates and filters sound one sample per call: seeded noise, an oscillator that draws on that
 * noise for its noise waveforms, and a filter. The three types are mutable structs whose fields
 * carry state from one sample to the next, so each must be advanced in place; a copy would run on
 * separately from the same point. That is why the oscillator takes its noise source by reference.
 * A filter needs its coefficients set before it processes samples, since with all of them zero it
 * outputs only silence.
 */
namespace Engine.Audio.Synthesis;

/// <summary>Deterministic noise: xorshift32 white noise, and pink noise through Paul Kellet's filter.</summary>
internal struct NoiseSource
{
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public NoiseSource(uint seed)
    {
        // Xorshift maps zero to zero for ever, so a zero seed is swapped for a non-zero constant.
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;
    }

    public float White()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        // The top 24 bits fit a float exactly: 0 gives -1 and 16777215 gives just under 1.
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    public float Pink()
    {
        float w = White();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        // Stored after the sum, so this term reaches the output one sample late.
        _b6 = w * 0.115926f;
        return pink * 0.11f;
    }
}

/// <summary>A band-limited oscillator (PolyBLEP square and saw) over a phase in 0..1.</summary>
internal struct Oscillator
{
    private double _phase;
    private float _held;
    private bool _holding;

    public float Next(Waveform wave, double increment, float duty, ref NoiseSource noise)
    {
        double t = _phase;
        _phase += increment;
        bool wrapped = _phase >= 1;
        // Floor copes with steps longer than a cycle: 0.9 + 1.3 = 2.2 wraps to 0.2.
        if (wrapped) _phase -= Math.Floor(_phase);
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(t * 2 * Math.PI));
            case Waveform.Triangle:
                return (float)(1 - 4 * Math.Abs(t - 0.5));
            case Waveform.Saw:
                return (float)(2 * t - 1 - PolyBlep(t, increment));
            case Waveform.Square:
            {
                double v = t < duty ? 1 : -1;
                v += PolyBlep(t, increment);
                // Moves the falling edge to phase 0 for the correction: with duty 0.25, t = 0.25
                // becomes 0 and t = 0.2 becomes 0.95.
                double shifted = t + 1 - duty;
                v -= PolyBlep(shifted - Math.Floor(shifted), increment);
                return (float)v;
            }
            case Waveform.Noise:
                // with a rate: a new random level each cycle (a coarse, gritty noise); without: every sample
                if (increment <= 0 || wrapped || !_holding)
                {
                    _held = noise.White();
                    _holding = true;
                }
                return _held;
            default:
                return noise.Pink();
        }
    }

    /// <summary>
    /// Smooths a step at phase 0 over one sample on either side. At t = 0 it returns -1, which
    /// turns the square's 1 into the midpoint 0.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>An RBJ biquad low-, high- or band-pass filter whose cutoff can move.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>
    /// Leaves the sample history alone, so the cutoff can move mid-sound without restarting the
    /// filter. q must be above zero, as alpha divides by it.
    /// </summary>
    public void Set(FilterType type, float cutoff, float q, int sampleRate)
    {
        float f = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        double w0 = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
        double b0, b1, b2;
        switch (type)
        {
            case FilterType.Highpass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            case FilterType.Bandpass:
                b0 = alpha; b1 = 0; b2 = -alpha; break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0); _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older sample moves back before the newer one overwrites it.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
