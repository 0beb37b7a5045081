using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweens;

/// <summary>How the runner plays an entry: through the tween object, or itself for the common targets.</summary>
internal enum LaneKind : byte { General, Position, LocalPosition, LocalScale, Float, Apply }

/// <summary>
/// Which value of its transform an entry may move on the walk's shortest path, or none: set for
/// moves and scales with a plain curve on scaled time, the frames that need nothing but arithmetic.
/// </summary>
internal enum LaneMove : byte { None, LocalPosition, LocalScale, Position }

/// <summary>
/// One tween in the runner's walk, stored by value so the walk reads one array, one cache line
/// each. A general entry is played by its tween object. The other kinds hold a tween that is in
/// the middle of a loop: the entry keeps its clock and copies of its settings, and the runner
/// computes its frames from them with the same arithmetic as the tween, until anything else
/// happens (a loop ends, the tween completes, its target is destroyed, or code touches the tween),
/// when the clock goes back to the tween and the entry becomes general again. What only the end of
/// a loop reads is kept apart, in <see cref="LaneBounds"/>.
/// </summary>
internal struct TweenLane
{
    /// <summary>
    /// The transform moved (whose destruction stops the tween), the setter called, or for the
    /// other kinds the object whose destruction stops the tween (null for none).
    /// </summary>
    public object? Target;
    /// <summary>
    /// The start value, and the end value minus the start, four wide so each is one load. The w
    /// parts turn a share of the loop's time into the share played: 0 and 1 on a forward loop,
    /// 1 and -1 on the backward loop of a yoyo (see <see cref="Played"/>).
    /// </summary>
    public Vector4 From, Change;
    /// <summary>The clock, the delay and one over the duration.</summary>
    public float Position, Delay, InvDuration;
    /// <summary>
    /// A clock below which the frame stays inside the current loop and short of where the entry
    /// is handed back, so the walk needs no other check: the largest such clock, found with the
    /// walk's own arithmetic.
    /// </summary>
    public float LoopEnd;
    /// <summary>The loop being played, as a float (the tween's own count is brought up to date when handed back).</summary>
    public float Loop;
    public LaneKind Kind;
    public byte Ease;
    public LaneFlags Flags;
    public LaneMove Move;

    /// <summary>True on the backward loop of a yoyo.</summary>
    public readonly bool Backward => Change.W < 0f;

    public void SetBackward(bool backward)
    {
        From.W = backward ? 1f : 0f;
        Change.W = backward ? -1f : 1f;
    }

    /// <summary>
    /// The share of the loop played at a share of its time: the same, or one minus it backwards.
    /// Exact either way (the product is the share or its negation), so it matches the tween's own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Played(float local) => MathF.FusedMultiplyAdd(local, Change.W, From.W);

    /// <summary>Sets <see cref="LoopEnd"/> for the loop being played; called when the loop changes.</summary>
    public void FindLoopEnd(float endAt)
    {
        float limit = Loop + 1f;
        // the loop the walk works out from a clock only grows with the clock, so every clock below
        // the largest one still in this loop is in it too
        float c = Delay + limit / InvDuration;
        if (!float.IsFinite(c)) { LoopEnd = float.NegativeInfinity; return; }
        for (int i = 0; i < 16 && !((c - Delay) * InvDuration < limit); i++) c = MathF.BitDecrement(c);
        for (int i = 0; i < 16 && (MathF.BitIncrement(c) - Delay) * InvDuration < limit; i++) c = MathF.BitIncrement(c);
        LoopEnd = (c - Delay) * InvDuration < limit ? MathF.Min(c, endAt) : float.NegativeInfinity;
    }
}

/// <summary>The parts of an entry read only when its frame leaves the current loop.</summary>
internal struct LaneBounds
{
    /// <summary>Where the entry is handed back: the tween's end, or for an endless one where its clock wraps.</summary>
    public float EndAt;
    /// <summary>The number of loops, or infinity for endless ones.</summary>
    public float Loops;
}

[Flags]
internal enum LaneFlags : byte
{
    None = 0,
    /// <summary>A polynomial ease without a custom curve: evaluated here without the tween's parameters.</summary>
    PlainEase = 1,
    Yoyo = 4,
    Unscaled = 8,
    /// <summary>Nothing listens for the end of a loop, so the runner may go on into the next one itself.</summary>
    CrossLoops = 16,
}
