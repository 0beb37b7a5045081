namespace Engine.Tweens;

/// <summary>The easing curves. Every curve gives 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Evaluates a curve at <paramref name="t"/> (0..1). <paramref name="overshootOrAmplitude"/> is the
    /// overshoot of the Back curves (default 1.70158), the amplitude of the Elastic curves (at least and
    /// by default 1) and the number of flashes of the Flash curves (default 1); NaN means the default; <paramref name="period"/> is the period of the Elastic curves
    /// (0 for the standard one) and, for the Flash curves, how the flashes fade: 0 evenly, towards 1
    /// fading out over time, towards -1 fading in.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        bool unset = float.IsNaN(overshootOrAmplitude);
        float back = unset ? DefaultOvershoot : overshootOrAmplitude;
        float amplitude = unset ? 1f : overshootOrAmplitude;
        float flashes = unset ? 1f : overshootOrAmplitude;
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return InBack(t, back);
            case Ease.OutBack: return 1f - InBack(1f - t, back);
            case Ease.InOutBack:
                return t < 0.5f
                    ? InBack(2f * t, back * 1.525f) / 2f
                    : 1f - InBack(2f - 2f * t, back * 1.525f) / 2f;
            case Ease.InElastic: return InElastic(t, amplitude, period > 0 ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, amplitude, period > 0 ? period : 0.3f);
            case Ease.InOutElastic:
            {
                float p = period > 0 ? period : 0.45f;
                return t < 0.5f
                    ? InElastic(2f * t, amplitude, p) / 2f
                    : 1f - InElastic(2f - 2f * t, amplitude, p) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flashing(t, t, flashes, period);
            case Ease.InFlash: return Flashing(t, t * t, flashes, period);
            case Ease.OutFlash: return Flashing(t, 1f - (1f - t) * (1f - t), flashes, period);
            case Ease.InOutFlash: return Flashing(t, t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f, flashes, period);
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // the standard in-elastic: a sine with a rising exponential envelope
    private static float InElastic(float t, float amplitude, float period)
    {
        float a = amplitude;
        float s;
        if (a < 1f)
        {
            a = 1f;
            s = period / 4f;
        }
        else s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The flash curves follow a base curve and blink back towards the start a whole number of
    // times on the way; they always arrive at 1.
    private static float Flashing(float t, float baseValue, float flashes, float fade)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        float c = MathF.Cos(MathF.PI * n * t);
        float depth = fade switch
        {
            > 0f => 1f - Math.Min(fade, 1f) * t,
            < 0f => 1f - Math.Min(-fade, 1f) * (1f - t),
            _ => 1f,
        };
        return baseValue * (1f - depth * (1f - c * c));
    }
}
