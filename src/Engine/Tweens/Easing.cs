using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return IsPolynomial(ease) ? Polynomial(ease, t) : Curved(ease, t, overshootOrAmplitude, period);
    }

    /// <summary>The same as <see cref="Evaluate"/> for a polynomial curve; small enough to inline into the tween walk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float EvaluatePolynomial(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return Polynomial(ease, t);
    }

    /// <summary>A plain curve at t within 0..1 (exactly 0 and 1 at the ends), unclamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Polynomial(Ease ease, float t)
    {
        float u = 1f - t;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - u * u;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - u * u * u;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - u * u * u * u;
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - u * u * u * u * u;
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * u * u * u * u * u;
            default: return t; // linear
        }
    }

    /// <summary>
    /// <see cref="Polynomial(Ease, float)"/> for eight values at once, lane by lane the same
    /// operations in the same order (an in-out curve works out both halves and keeps one), so each
    /// lane gives exactly what the single form gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector256<float> Polynomial(Ease ease, Vector256<float> t)
    {
        var one = Vector256<float>.One;
        var u = one - t;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return one - u * u;
            case Ease.InOutQuad: return Halves(t, Vector256.Create(2f) * t * t, one - Vector256.Create(2f) * u * u);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return one - u * u * u;
            case Ease.InOutCubic: return Halves(t, Vector256.Create(4f) * t * t * t, one - Vector256.Create(4f) * u * u * u);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return one - u * u * u * u;
            case Ease.InOutQuart: return Halves(t, Vector256.Create(8f) * t * t * t * t, one - Vector256.Create(8f) * u * u * u * u);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return one - u * u * u * u * u;
            case Ease.InOutQuint: return Halves(t, Vector256.Create(16f) * t * t * t * t * t, one - Vector256.Create(16f) * u * u * u * u * u);
            default: return t; // linear
        }
    }

    // t < 0.5 ? first : second, lane by lane
    private static Vector256<float> Halves(Vector256<float> t, Vector256<float> first, Vector256<float> second)
        => Vector256.ConditionalSelect(Vector256.LessThan(t, Vector256.Create(0.5f)), first, second);

    /// <summary>True for the curves that take no parameter and are worked out without the curved helper.</summary>
    internal static bool IsPolynomial(Ease ease) => ease == Ease.Linear || (ease >= Ease.InQuad && ease <= Ease.InOutQuint);

    // the curves that need more than a polynomial
    private static float Curved(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        bool unset = float.IsNaN(overshootOrAmplitude);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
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
            case Ease.InBack:
            case Ease.OutBack:
            case Ease.InOutBack:
            {
                float s = unset ? DefaultOvershoot : overshootOrAmplitude;
                if (ease == Ease.InBack) return InBack(t, s);
                if (ease == Ease.OutBack) return 1f - InBack(1f - t, s);
                return t < 0.5f ? InBack(2f * t, s * 1.525f) / 2f : 1f - InBack(2f - 2f * t, s * 1.525f) / 2f;
            }
            case Ease.InElastic:
            case Ease.OutElastic:
            case Ease.InOutElastic:
            {
                float a = unset ? 1f : overshootOrAmplitude;
                if (ease == Ease.InElastic) return InElastic(t, a, period > 0 ? period : 0.3f);
                if (ease == Ease.OutElastic) return 1f - InElastic(1f - t, a, period > 0 ? period : 0.3f);
                float p = period > 0 ? period : 0.45f;
                return t < 0.5f ? InElastic(2f * t, a, p) / 2f : 1f - InElastic(2f - 2f * t, a, p) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
            {
                float flashes = unset ? 1f : overshootOrAmplitude;
                float b = ease switch
                {
                    Ease.Flash => t,
                    Ease.InFlash => t * t,
                    Ease.OutFlash => 1f - (1f - t) * (1f - t),
                    _ => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
                };
                return Flashing(t, b, flashes, period);
            }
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
