namespace Engine.Tweens;

/// <summary>The chainable settings of a tween; each returns the same tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseInternal(ease, float.NaN, 0f);
        return tween;
    }

    /// <summary>An ease with its parameter: overshoot (Back), amplitude (Elastic) or number of flashes (Flash), and period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        tween.SetEaseInternal(ease, overshootOrAmplitude, period);
        return tween;
    }

    /// <summary>A custom curve from time share (0..1) to value share.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.SetCurveInternal(curve);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayInternal(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1 forever).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsInternal(count, type);
        return tween;
    }

    /// <summary>True: the tween runs on unscaled time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.SetUnscaledInternal(unscaled);
        return tween;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.SetRelativeInternal(relative);
        return tween;
    }

    /// <summary>Sets the target used by <see cref="Tweens.Kill"/>; a scene object or component target also stops the tween quietly when destroyed.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.SetTargetInternal(target);
        return tween;
    }

    /// <summary>False: the tween is not killed when it completes; it stays alive for <see cref="Tween.Restart"/> until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.SetAutoKillInternal(autoKill);
        return tween;
    }

    /// <summary>
    /// A new end value and duration for a position, local position or scale tween, typically
    /// before <see cref="Tween.Restart"/>; a run under way heads for the new end from where it started.
    /// </summary>
    public static T ChangeEndValue<T>(this T tween, System.Numerics.Vector3 end, float duration) where T : Tween
    {
        if (!tween.ChangeEnd(end))
            throw new NotSupportedException($"{tween.GetType().Name} has no vector end value to change.");
        tween.SetDurationInternal(float.IsFinite(duration) ? duration : 0f);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called every time the tween shows a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, including after it completes (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween starts.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop but the last.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Created paused: call <see cref="Tween.Play"/> to start.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
