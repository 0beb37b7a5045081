namespace Engine.Tweens;

/// <summary>
/// Tweens of plain numbers, sequences, and control over all tweens of the current world.
/// Code in an <c>Engine.*</c> namespace sees the namespace <c>Engine.Tweens</c> first: add
/// <c>using Tweens = Engine.Tweens.Tweens;</c> after its namespace line.
/// </summary>
public static class Tweens
{
    internal static TweenRunner Runner
        => (World.CurrentOrNull ?? throw new InvalidOperationException(
            "Tweens can only be made inside a running world (game code on the main thread, or inside world.Enter()).")).Module<TweenRunner>();

    /// <summary>The ease new tweens get; out-quad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    /// <summary>Tweens a number read through a getter (when the tween starts) towards an end value.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var runner = Runner;
        return runner.Add(new FloatTween(getter, 0f, setter, end, duration, runner.DefaultEase));
    }

    /// <summary>Tweens a number from one value to another, handing each step to the setter.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var runner = Runner;
        return runner.Add(new FloatTween(null, from, setter, to, duration, runner.DefaultEase));
    }

    /// <summary>A new empty sequence; it plays as soon as the frame's tweens run.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Calls an action after a delay in seconds of scaled time (a tween, killable by its handle).</summary>
    public static Sequence DelayedCall(float delay, Action callback)
        => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>Kills every tween of the world; returns how many.</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Kills the tweens whose target is the given object (a transform, a coloured thing, or what SetTarget set).</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runner.Kill(target, complete);
    }

    public static void PauseAll() => Runner.PauseAll();
    public static void PlayAll() => Runner.PlayAll();

    /// <summary>Tweens alive in the world, outside sequences.</summary>
    public static int ActiveCount => Runner.ActiveCount;
}
