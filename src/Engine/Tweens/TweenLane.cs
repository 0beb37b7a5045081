using System.Numerics;

namespace Engine.Tweens;

/// <summary>How the runner plays an entry: through the tween object, or itself for the common targets.</summary>
internal enum LaneKind : byte { General, Position, LocalPosition, LocalScale, Float, Apply }

/// <summary>
/// One tween in the runner's walk, stored by value so the walk reads one array. A general entry
/// is played by its tween object. The other kinds hold a tween that is in the middle of a loop:
/// the entry keeps its clock and copies of its settings, and the runner computes its frames from
/// them with the same arithmetic as the tween, until anything else happens (a loop ends, the tween
/// completes, its target is destroyed, or code touches the tween), when the clock goes back to the
/// tween and the entry becomes general again.
/// </summary>
internal struct TweenLane
{
    /// <summary>
    /// The transform moved (whose destruction stops the tween), the setter called, or for the
    /// other kinds the object whose destruction stops the tween (null for none).
    /// </summary>
    public object? Target;
    /// <summary>The start value, and the end value minus the start.</summary>
    public Vector3 From, Change;
    /// <summary>The clock, the delay, one over the duration, and where the lane hands the tween back: its end, or for an endless one where its clock wraps.</summary>
    public float Position, Delay, InvDuration, EndAt;
    /// <summary>
    /// A clock below which the frame stays inside the current loop and short of <see cref="EndAt"/>,
    /// so the walk needs no other check: the largest such clock, found with the walk's own arithmetic.
    /// </summary>
    public float LoopEnd;
    /// <summary>The loop being played, as a float (the tween's own count is brought up to date when handed back).</summary>
    public float Loop;
    /// <summary>The number of loops, or infinity for endless ones.</summary>
    public float Loops;
    public LaneKind Kind;
    public byte Ease;
    public LaneFlags Flags;

    /// <summary>Sets <see cref="LoopEnd"/> for the loop being played; called when the loop changes.</summary>
    public void FindLoopEnd()
    {
        float limit = Loop + 1f;
        // the loop the walk works out from a clock only grows with the clock, so every clock below
        // the largest one still in this loop is in it too
        float c = Delay + limit / InvDuration;
        if (!float.IsFinite(c)) { LoopEnd = float.NegativeInfinity; return; }
        for (int i = 0; i < 16 && !((c - Delay) * InvDuration < limit); i++) c = MathF.BitDecrement(c);
        for (int i = 0; i < 16 && (MathF.BitIncrement(c) - Delay) * InvDuration < limit; i++) c = MathF.BitIncrement(c);
        LoopEnd = (c - Delay) * InvDuration < limit ? MathF.Min(c, EndAt) : float.NegativeInfinity;
    }
}

[Flags]
internal enum LaneFlags : byte
{
    None = 0,
    /// <summary>A polynomial ease without a custom curve: evaluated here without the tween's parameters.</summary>
    PlainEase = 1,
    /// <summary>A backward loop of a yoyo.</summary>
    Flip = 2,
    Yoyo = 4,
    Unscaled = 8,
    /// <summary>Nothing listens for the end of a loop, so the runner may go on into the next one itself.</summary>
    CrossLoops = 16,
}
