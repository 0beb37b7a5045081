using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweens;

/// <summary>
/// The clocks of the runner's entries, one array per field, so the walk reads the clocks of
/// several entries with one load each. Entry i of the runner is index i of every array; only the
/// entries the runner plays itself (not <see cref="LaneKind.General"/>) have meaningful values.
/// </summary>
internal sealed class LaneClocks
{
    /// <summary>The clock, the delay and one over the duration.</summary>
    public float[] Position, Delay, InvDuration;
    /// <summary>
    /// A clock below which the frame stays inside the current loop and short of <see cref="EndAt"/>,
    /// so the walk needs no other check: the largest such clock, found with the walk's own arithmetic.
    /// </summary>
    public float[] LoopEnd;
    /// <summary>The loop being played, as a float (the tween's own count is brought up to date when handed back).</summary>
    public float[] Loop;
    /// <summary>
    /// What turns a share of the loop's time into the share played (see <see cref="Played"/>):
    /// 0 and 1 on a forward loop, 1 and -1 on the backward loop of a yoyo.
    /// </summary>
    public float[] Base, Sign;
    /// <summary>
    /// Where the entry is handed back (the tween's end, or for an endless one where its clock
    /// wraps) and the number of loops (infinity for endless ones); read only when a frame leaves the loop.
    /// </summary>
    public float[] EndAt, Loops;
    /// <summary>The duration of one loop, to wind an endless tween's clock back as the tween does.</summary>
    public float[] Duration;
    /// <summary>Each entry's curve (an <see cref="Tweens.Ease"/>).</summary>
    public byte[] Ease;
    public LaneMove[] Move;

    public LaneClocks(int size)
    {
        Position = new float[size];
        Delay = new float[size];
        InvDuration = new float[size];
        LoopEnd = new float[size];
        Loop = new float[size];
        Base = new float[size];
        Sign = new float[size];
        EndAt = new float[size];
        Loops = new float[size];
        Duration = new float[size];
        Ease = new byte[size];
        Move = new LaneMove[size];
    }

    public void Resize(int size)
    {
        Array.Resize(ref Position, size);
        Array.Resize(ref Delay, size);
        Array.Resize(ref InvDuration, size);
        Array.Resize(ref LoopEnd, size);
        Array.Resize(ref Loop, size);
        Array.Resize(ref Base, size);
        Array.Resize(ref Sign, size);
        Array.Resize(ref EndAt, size);
        Array.Resize(ref Loops, size);
        Array.Resize(ref Duration, size);
        Array.Resize(ref Ease, size);
        Array.Resize(ref Move, size);
    }

    /// <summary>Copies entry <paramref name="from"/> over entry <paramref name="to"/>.</summary>
    public void Copy(int from, int to)
    {
        Position[to] = Position[from];
        Delay[to] = Delay[from];
        InvDuration[to] = InvDuration[from];
        LoopEnd[to] = LoopEnd[from];
        Loop[to] = Loop[from];
        Base[to] = Base[from];
        Sign[to] = Sign[from];
        EndAt[to] = EndAt[from];
        Loops[to] = Loops[from];
        Duration[to] = Duration[from];
        Ease[to] = Ease[from];
        Move[to] = Move[from];
    }

    /// <summary>True on the backward loop of a yoyo.</summary>
    public bool IsBackward(int i) => Sign[i] < 0f;

    public void SetBackward(int i, bool backward)
    {
        Base[i] = backward ? 1f : 0f;
        Sign[i] = backward ? -1f : 1f;
    }

    /// <summary>
    /// The share of the loop played at a share of its time: the same, or one minus it backwards.
    /// The product is the share or its negation, exact, so a fused or a separate multiply-add
    /// both give what the tween itself works out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Played(int i, float local) => float.MultiplyAddEstimate(local, Sign[i], Base[i]);

    /// <summary>Sets <see cref="LoopEnd"/> for the loop being played; called when the loop changes.</summary>
    public void FindLoopEnd(int i)
    {
        float delay = Delay[i], inv = InvDuration[i];
        float limit = Loop[i] + 1f;
        // the loop the walk works out from a clock only grows with the clock, so every clock below
        // the largest one still in this loop is in it too
        float c = delay + limit / inv;
        if (!float.IsFinite(c)) { LoopEnd[i] = float.NegativeInfinity; return; }
        for (int k = 0; k < 16 && !((c - delay) * inv < limit); k++) c = MathF.BitDecrement(c);
        for (int k = 0; k < 16 && (MathF.BitIncrement(c) - delay) * inv < limit; k++) c = MathF.BitIncrement(c);
        LoopEnd[i] = (c - delay) * inv < limit ? MathF.Min(c, EndAt[i]) : float.NegativeInfinity;
    }
}

/// <summary>
/// Where the clock arrays and the entries begin, taken once for a walk (nothing replaces the
/// arrays while the tweens run), so reading an entry's field costs no array check.
/// </summary>
internal readonly ref struct ClockView
{
    public readonly ref float Position, Delay, InvDuration, LoopEnd, Loop, Base, Sign;
    public readonly ref byte Ease;
    public readonly ref LaneMove Move;
    public readonly ref TweenLane Lanes;

    public ClockView(LaneClocks c, TweenLane[] lanes)
    {
        Position = ref MemoryMarshal.GetArrayDataReference(c.Position);
        Delay = ref MemoryMarshal.GetArrayDataReference(c.Delay);
        InvDuration = ref MemoryMarshal.GetArrayDataReference(c.InvDuration);
        LoopEnd = ref MemoryMarshal.GetArrayDataReference(c.LoopEnd);
        Loop = ref MemoryMarshal.GetArrayDataReference(c.Loop);
        Base = ref MemoryMarshal.GetArrayDataReference(c.Base);
        Sign = ref MemoryMarshal.GetArrayDataReference(c.Sign);
        Ease = ref MemoryMarshal.GetArrayDataReference(c.Ease);
        Move = ref MemoryMarshal.GetArrayDataReference(c.Move);
        Lanes = ref MemoryMarshal.GetArrayDataReference(lanes);
    }
}
