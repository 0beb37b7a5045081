using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Tweens;

/// <summary>
/// The world's tweens: advances every playing tween once per frame in the Tweens phase. A tween
/// made during a frame's Update starts in that frame's Tweens phase without advancing, so it takes
/// its full duration from then on; one made later in a frame begins with the next frame.
/// </summary>
public sealed class TweenRunner : WorldModule
{
    // the walk: tweens in the order they were made; killed ones are dropped in batches
    private TweenLane[] _lanes = new TweenLane[256];
    // the entries' clocks, a field to an array so the walk reads eight of them at a time
    private readonly LaneClocks _clocks = new(256);
    // each entry's tween, apart from the entries: the fast walk does not read it
    private Tween[] _tweens = new Tween[256];
    private int _count;
    private readonly List<Tween> _added = new(64);

    // the walk's place, clocks and count of dead entries, in fields to keep its registers free
    private int _walkAt, _dead, _frame;
    private float _dt, _udt;

    /// <summary>False: every tween is played through its object (the fast walk is off); for tests that compare the two.</summary>
    internal bool LanesEnabled { get; set; } = true;

    /// <summary>The ease new tweens get (sequences are linear unless set).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are alive and not inside a sequence (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                var t = _tweens[i];
                if (!t.IsKilled && t.Parent is null) n++;
            }
            foreach (var t in _added) if (!t.IsKilled && t.Parent is null) n++;
            return n;
        }
    }

    internal int CurrentFrame => World.Time.FrameCount;

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Tweens, 0, Run);

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.CreatedFrame = World.Time.FrameCount;
        _added.Add(tween);
        return tween;
    }

    internal float LanePosition(int slot) => _clocks.Position[slot];

    /// <summary>Hands a tween's clock back to it; its entry is played through the tween from now on.</summary>
    internal void Evict(Tween tween) => Evict(ref _lanes[tween.LaneSlot], tween.LaneSlot, tween);

    private bool Evict(ref TweenLane e, int slot, Tween t)
    {
        t.SetStateFromLane(_clocks.Position[slot], (int)_clocks.Loop[slot]);
        t.LaneSlot = -1;
        e.Kind = LaneKind.General;
        e.Target = null;
        _clocks.Move[slot] = LaneMove.None;
        return false;
    }

    private void Run()
    {
        TakeAdded();
        if (_count == 0) return;

        var time = World.Time;
        _dt = time.DeltaTime;
        _udt = time.UnscaledDeltaTime;
        _frame = time.FrameCount;
        int count = _count;
        _walkAt = 0;
        _dead = 0;
        // the walk's short path takes time going forward: a frame that goes back is played by the tweens
        if (!(_dt >= 0f) || !(_udt >= 0f)) EvictAll(count);
        // one guarded region around the whole walk keeps the loop itself lean; a failing tween is
        // logged, killed, and the walk goes on after it
        while (true)
        {
            try
            {
                Walk(count);
                break;
            }
            catch (Exception e)
            {
                var failed = _tweens[_walkAt];
                World.Log.Exception(e, failed.Target);
                failed.KillQuietly();
                _dead++;
                _walkAt++;
            }
        }
        // a few dead entries cost less walked over than compacted away every frame
        if (_dead > 0 && (_dead >= 64 || _dead * 16 >= count)) Compact();
    }

    private void EvictAll(int count)
    {
        for (int i = 0; i < count; i++)
            if (_lanes[i].Kind != LaneKind.General) Evict(ref _lanes[i], i, _tweens[i]);
    }

    private void TakeAdded()
    {
        if (_added.Count == 0) return;
        int need = _count + _added.Count;
        if (need > _lanes.Length)
        {
            int size = Math.Max(need, _lanes.Length * 2);
            Array.Resize(ref _lanes, size);
            _clocks.Resize(size);
            Array.Resize(ref _tweens, size);
        }
        foreach (var t in _added)
        {
            if (t.IsKilled || t.Parent is not null) continue;
            _lanes[_count] = default;
            _clocks.Move[_count] = LaneMove.None;
            _tweens[_count++] = t;
        }
        _added.Clear();
    }

    // kept out of line: inlined, it would sit inside the guarded region again
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(int count)
    {
        // count never passes the arrays' length (they grow before entries are taken)
        int i = _walkAt;
        var view = new ClockView(_clocks, _lanes);
        while (i < count)
        {
            // eight at a time from a multiple of eight; the entries after a restart, at the end, and
            // after a frame played by a tween (whose callbacks may have changed them) one by one
            if (Vector256.IsHardwareAccelerated && (i & 7) == 0 && count - i >= 8) i = WalkEight(in view, i);
            else
            {
                if (Unsafe.Add(ref view.Move, i) != LaneMove.LocalPosition || !MoveLocal(in view, i, _dt)) StepOne(i);
                i++;
            }
        }
    }

    /// <summary>
    /// Eight entries from <paramref name="at"/>: the clocks of the moves among them are worked out
    /// together, the same arithmetic lane by lane, then each entry is played in turn. Returns where
    /// the walk goes on: after the eight, or after the first entry played by its tween.
    /// </summary>
    private int WalkEight(in ClockView c, int at)
    {
        // _walkAt is set only before what can throw (callbacks, custom curves, setters, the tween
        // itself): moving a transform cannot, and a store per entry is a good share of its cost
        ulong moves = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<LaneMove, byte>(ref Unsafe.Add(ref c.Move, at)));
        var next = Load(ref c.Position, at) + Vector256.Create(_dt);
        uint ready = Bytes(moves, (byte)LaneMove.LocalPosition) & Vector256.LessThan(next, Load(ref c.LoopEnd, at)).ExtractMostSignificantBits();
        ref var lanes = ref Unsafe.Add(ref c.Lanes, at);
        if (ready == 0)
        {
            // nothing worked out ahead: one by one reads each entry as it stands
            for (int k = 0; k < 8; k++) StepOne(at + k);
            return at + 8;
        }
        var played = Vector256.MultiplyAddEstimate((next - Load(ref c.Delay, at)) * Load(ref c.InvDuration, at) - Load(ref c.Loop, at), Load(ref c.Sign, at), Load(ref c.Base, at));
        // most entries side by side share a curve: the first ready one's is worked out for all eight
        ulong eases = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref c.Ease, at));
        byte ease = (byte)(eases >> (8 * BitOperations.TrailingZeroCount(ready)));
        uint same = Bytes(eases, ease);
        var eased = Easing.Polynomial((Ease)ease, played);
        ref float positions = ref Unsafe.Add(ref c.Position, at);
        // the entries worked out ahead: ready, and on the shared curve; written out in full so
        // each one's place in the eight is a constant
        uint ahead = ready & same;
        if (!Ahead(ref lanes, 0, ahead, next, eased, ref positions, at)) return at + 1;
        if (!Ahead(ref lanes, 1, ahead, next, eased, ref positions, at)) return at + 2;
        if (!Ahead(ref lanes, 2, ahead, next, eased, ref positions, at)) return at + 3;
        if (!Ahead(ref lanes, 3, ahead, next, eased, ref positions, at)) return at + 4;
        if (!Ahead(ref lanes, 4, ahead, next, eased, ref positions, at)) return at + 5;
        if (!Ahead(ref lanes, 5, ahead, next, eased, ref positions, at)) return at + 6;
        if (!Ahead(ref lanes, 6, ahead, next, eased, ref positions, at)) return at + 7;
        Ahead(ref lanes, 7, ahead, next, eased, ref positions, at);
        return at + 8;
    }

    /// <summary>
    /// Entry <paramref name="k"/> of the eight: the values worked out ahead when it is one of
    /// them and its transform is still there, else the entry as it stands; false when its tween
    /// played the frame (after which the rest of the eight go one by one).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Ahead(ref TweenLane lanes, int k, uint ahead, Vector256<float> next, Vector256<float> eased, ref float positions, int at)
    {
        ref var e = ref Unsafe.Add(ref lanes, k);
        if ((ahead & (1u << k)) != 0)
        {
            var t = Unsafe.As<Transform>(e.Target!);
            if (!t.IsDestroyedHot)
            {
                Unsafe.Add(ref positions, k) = next.GetElement(k);
                t.LocalPosition = (e.From + e.Change * eased.GetElement(k)).AsVector3();
                return true;
            }
        }
        return StepOne(at + k);
    }

    /// <summary>An element of an array the walk knows to be long enough, without the bounds check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref T At<T>(T[] values, int i) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(values), i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Load(ref float values, int at) => Vector256.LoadUnsafe(ref values, (nuint)at);

    /// <summary>One bit for each of the eight bytes that equals <paramref name="value"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Bytes(ulong bytes, byte value)
        => Vector128.Equals(Vector128.CreateScalar(bytes).AsByte(), Vector128.Create(value)).ExtractMostSignificantBits() & 0xFF;

    /// <summary>One entry, read as it stands; false when its tween played the frame (and may have changed the entries after it).</summary>
    private bool StepOne(int i)
    {
        ref var e = ref At(_lanes, i);
        var move = At(_clocks.Move, i);
        if (move == LaneMove.LocalPosition)
        {
            if (MoveLocal(new ClockView(_clocks, _lanes), i, _dt)) return true;
        }
        else if (move != LaneMove.None && MoveOther(ref e, i)) return true;
        _walkAt = i;
        StepSlow(ref e, i);
        return false;
    }

    /// <summary>
    /// The common frame: a move with a plain curve, inside its loop and short of its end. False,
    /// with nothing changed, for anything else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MoveLocal(in ClockView c, int i, float dt)
    {
        ref float position = ref Unsafe.Add(ref c.Position, i);
        float next = position + dt;
        ref var e = ref Unsafe.Add(ref c.Lanes, i);
        var t = Unsafe.As<Transform>(e.Target!);
        if (!(next < Unsafe.Add(ref c.LoopEnd, i)) || t.IsDestroyedHot) return false;
        // the same arithmetic as the tween's own frame
        float local = (next - Unsafe.Add(ref c.Delay, i)) * Unsafe.Add(ref c.InvDuration, i) - Unsafe.Add(ref c.Loop, i);
        float eased = Easing.Polynomial((Ease)Unsafe.Add(ref c.Ease, i), float.MultiplyAddEstimate(local, Unsafe.Add(ref c.Sign, i), Unsafe.Add(ref c.Base, i)));
        position = next;
        t.LocalPosition = (e.From + e.Change * eased).AsVector3();
        return true;
    }

    /// <summary>The same for a scale or a world position.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool MoveOther(ref TweenLane e, int i)
    {
        var c = _clocks;
        float next = c.Position[i] + _dt;
        var t = Unsafe.As<Transform>(e.Target!);
        if (!(next < c.LoopEnd[i]) || t.IsDestroyedHot) return false;
        float eased = Easing.Polynomial((Ease)c.Ease[i], c.Played(i, (next - c.Delay[i]) * c.InvDuration[i] - c.Loop[i]));
        c.Position[i] = next;
        var value = (e.From + e.Change * eased).AsVector3();
        if (c.Move[i] == LaneMove.LocalScale) t.LocalScale = value;
        else t.Position = value;
        return true;
    }

    // everything but the common frame, out of line so the walk stays small
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepSlow(ref TweenLane e, int slot)
    {
        if (e.Kind != LaneKind.General && Step(ref e, slot)) return;
        StepGeneral(ref e, slot);
    }

    // a tween played through its object, out of line from the rarer entry frames
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepGeneral(ref TweenLane e, int slot)
    {
        var t = _tweens[slot];
        if (t.IsKilled || t.Parent is not null) { _dead++; return; }
        if (t.IsTargetGone) { t.KillQuietly(); _dead++; return; }
        // a complete tween still alive was kept for a restart
        if (t.IsPaused || t.IsComplete) return;
        t.Advance(t.CreatedFrame == _frame ? 0f : t.Unscaled ? _udt : _dt);
        if (t.IsKilled) { _dead++; return; }
        if (LanesEnabled && t.TryFillLane(ref e, _clocks, slot, _frame)) t.LaneSlot = slot;
    }

    /// <summary>
    /// One frame of an entry in the middle of a loop, the same arithmetic as the tween's own
    /// advance; false (the entry handed back) when the frame would do anything more than show a value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Step(ref TweenLane e, int i)
    {
        float eased;
        switch (e.Kind)
        {
            case LaneKind.LocalPosition:
            {
                var t = Unsafe.As<Transform>(e.Target!);
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, i, _tweens[i]);
                t.LocalPosition = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.LocalScale:
            {
                var t = Unsafe.As<Transform>(e.Target!);
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, i, _tweens[i]);
                t.LocalScale = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.Position:
            {
                var t = Unsafe.As<Transform>(e.Target!);
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, i, _tweens[i]);
                t.Position = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.Float:
                if (!Timeline(ref e, i, out eased)) return Evict(ref e, i, _tweens[i]);
                Unsafe.As<Action<float>>(e.Target!)(e.From.X + e.Change.X * eased);
                return true;
            default:
                if (Unsafe.As<EngineObject?>(e.Target) is { IsDestroyed: true } || !Timeline(ref e, i, out eased)) return Evict(ref e, i, _tweens[i]);
                _tweens[i].ApplyFromLane(eased);
                return true;
        }
    }

    /// <summary>Advances the entry's clock and eases it; false, with nothing changed, when the frame leaves the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Timeline(ref TweenLane e, int i, out float eased)
    {
        eased = 0f;
        var c = _clocks;
        var flags = e.Flags;
        float next = c.Position[i] + ((flags & LaneFlags.Unscaled) != 0 ? _udt : _dt);
        float local;
        if (next < c.LoopEnd[i])
        {
            // the common frame: within the loop and short of the end
            local = c.Played(i, (next - c.Delay[i]) * c.InvDuration[i] - c.Loop[i]);
            c.Position[i] = next;
            eased = (flags & LaneFlags.PlainEase) != 0 ? Easing.Polynomial((Ease)c.Ease[i], local) : CurvedEase(i, local);
            return true;
        }
        // past the end the tween takes over; before the start cannot happen with time going
        // forward, and going back shows up as a loop below the current one. Nothing is changed
        // until the frame is known to stay with the entry.
        float loop = c.Loop[i];
        bool wound = false;
        if (!(next < c.EndAt[i]))
        {
            if (!WindBack(i, ref next, ref loop) || !(next < c.EndAt[i])) return false;
            wound = true;
        }
        float loops = (next - c.Delay[i]) * c.InvDuration[i];
        bool crossed = false;
        // (int)loops == the loop, without the conversion
        if (!(loops < loop + 1f))
        {
            // on into the next loop, when that is all the tween would do: nothing listens for the
            // end of a loop and it is not the last (the frame that ends the last hands it back)
            float nextLoop = loop + 1f;
            if ((flags & LaneFlags.CrossLoops) == 0 || !(loops < nextLoop + 1f) || !(nextLoop < c.Loops[i]) || !(nextLoop < 1 << 24)) return false;
            loop = nextLoop;
            crossed = true;
        }
        else if (!(loops >= loop)) return false;
        c.Loop[i] = loop;
        if (crossed && (flags & LaneFlags.Yoyo) != 0) c.SetBackward(i, !c.IsBackward(i));
        if (crossed || wound) c.FindLoopEnd(i);
        local = c.Played(i, loops - loop);
        c.Position[i] = next;
        // local is within 0..1 here, where the plain curves need no clamping
        eased = (flags & LaneFlags.PlainEase) != 0 ? Easing.Polynomial((Ease)c.Ease[i], local) : CurvedEase(i, local);
        return true;
    }

    /// <summary>
    /// An endless tween four loops in winds its clock back a whole number of two-loop spans, the
    /// same arithmetic as the tween's own (which keeps its clock small for precision), and its loop
    /// count with it; the two-loop span keeps a yoyo's direction. False for any other frame.
    /// </summary>
    private bool WindBack(int i, ref float next, ref float loop)
    {
        var c = _clocks;
        float duration = c.Duration[i], delay = c.Delay[i];
        if (!float.IsPositiveInfinity(c.Loops[i]) || !(next - delay >= 4f * duration)) return false;
        float span = 2f * duration;
        float spans = MathF.Floor((next - delay - 2f * duration) / span);
        next -= span * spans;
        loop = Math.Max(0, (int)loop - 2 * (int)spans);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private float CurvedEase(int i, float local) => _tweens[i].EaseValue(local);

    private void Compact()
    {
        var lanes = _lanes;
        int count = _count, keep = 0;
        for (int k = 0; k < count; k++)
        {
            ref var e = ref lanes[k];
            var t = _tweens[k];
            if (e.Kind == LaneKind.General && (t.IsKilled || t.Parent is not null)) continue;
            if (keep != k)
            {
                lanes[keep] = e;
                _clocks.Copy(k, keep);
                _tweens[keep] = t;
                if (e.Kind != LaneKind.General) t.LaneSlot = keep;
            }
            keep++;
        }
        Array.Clear(lanes, keep, count - keep);
        Array.Clear(_tweens, keep, count - keep);
        _count = keep;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, matchAll: true, complete);

    /// <summary>Kills the tweens whose target is the given object.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, matchAll: false, complete);

    private int KillWhere(object? target, bool matchAll, bool complete)
    {
        int n = 0;
        // callbacks run by Kill(complete) may add tweens: walk a fixed count
        int count = _count;
        for (int i = 0; i < count && i < _count; i++)
            if (KillOne(_tweens[i], target, matchAll, complete)) n++;
        count = _added.Count;
        for (int i = 0; i < count && i < _added.Count; i++)
            if (KillOne(_added[i], target, matchAll, complete)) n++;
        return n;
    }

    private static bool KillOne(Tween t, object? target, bool matchAll, bool complete)
    {
        if (t.IsKilled || t.Parent is not null) return false;
        if (!matchAll && !ReferenceEquals(t.Target, target)) return false;
        t.Kill(complete);
        return true;
    }

    public void PauseAll()
    {
        for (int i = 0; i < _count; i++) _tweens[i].Pause();
        foreach (var t in _added) t.Pause();
    }

    public void PlayAll()
    {
        for (int i = 0; i < _count; i++) _tweens[i].Play();
        foreach (var t in _added) t.Play();
    }

    protected internal override void Detach()
    {
        for (int i = 0; i < _count; i++)
            if (_lanes[i].Kind != LaneKind.General) Evict(ref _lanes[i], i, _tweens[i]);
        Array.Clear(_lanes, 0, _count);
        Array.Clear(_tweens, 0, _count);
        _count = 0;
        _added.Clear();
    }
}
