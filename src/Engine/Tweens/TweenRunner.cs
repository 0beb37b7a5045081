using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    // what the entries read only at the end of a loop, beside them so the walk reads less
    private LaneBounds[] _bounds = new LaneBounds[256];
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

    internal float LanePosition(int slot) => _lanes[slot].Position;

    /// <summary>Hands a tween's clock back to it; its entry is played through the tween from now on.</summary>
    internal void Evict(Tween tween) => Evict(ref _lanes[tween.LaneSlot], tween);

    private static bool Evict(ref TweenLane e, Tween t)
    {
        t.SetStateFromLane(e.Position, (int)e.Loop);
        t.LaneSlot = -1;
        e.Kind = LaneKind.General;
        e.Move = LaneMove.None;
        e.Target = null;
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
            if (_lanes[i].Kind != LaneKind.General) Evict(ref _lanes[i], _tweens[i]);
    }

    private void TakeAdded()
    {
        if (_added.Count == 0) return;
        int need = _count + _added.Count;
        if (need > _lanes.Length)
        {
            int size = Math.Max(need, _lanes.Length * 2);
            Array.Resize(ref _lanes, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _tweens, size);
        }
        foreach (var t in _added)
        {
            if (t.IsKilled || t.Parent is not null) continue;
            _lanes[_count] = default;
            _tweens[_count++] = t;
        }
        _added.Clear();
    }

    // kept out of line: inlined, it would sit inside the guarded region again
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(int count)
    {
        // count never passes the arrays' length (they grow before entries are taken)
        ref var first = ref MemoryMarshal.GetArrayDataReference(_lanes);
        ref var end = ref Unsafe.Add(ref first, count);
        float dt = _dt;
        // _walkAt is set only before what can throw (callbacks, custom curves, setters, the tween
        // itself): moving a transform cannot, and a store per entry is a good share of its cost
        for (ref var e = ref Unsafe.Add(ref first, _walkAt); Unsafe.IsAddressLessThan(ref e, ref end); e = ref Unsafe.Add(ref e, 1))
        {
            if (e.Move == LaneMove.LocalPosition)
            {
                if (MoveLocal(ref e, dt)) continue;
            }
            else if (e.Move != LaneMove.None && MoveOther(ref e, dt)) continue;
            int i = (int)(Unsafe.ByteOffset(ref first, ref e) / Unsafe.SizeOf<TweenLane>());
            _walkAt = i;
            StepSlow(ref e, i);
        }
    }

    /// <summary>
    /// The common frame, kept small so the walk stays in registers: a move with a plain curve,
    /// inside its loop and short of its end. False, with nothing changed, for anything else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MoveLocal(ref TweenLane e, float dt)
    {
        float next = e.Position + dt;
        var t = Unsafe.As<Transform>(e.Target!);
        if (!(next < e.LoopEnd) || t.IsDestroyedHot) return false;
        // the same arithmetic as the tween's own frame
        float eased = Easing.Polynomial((Ease)e.Ease, e.Played((next - e.Delay) * e.InvDuration - e.Loop));
        e.Position = next;
        t.LocalPosition = (e.From + e.Change * eased).AsVector3();
        return true;
    }

    /// <summary>The same for a scale or a world position.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool MoveOther(ref TweenLane e, float dt)
    {
        float next = e.Position + dt;
        var t = Unsafe.As<Transform>(e.Target!);
        if (!(next < e.LoopEnd) || t.IsDestroyedHot) return false;
        float eased = Easing.Polynomial((Ease)e.Ease, e.Played((next - e.Delay) * e.InvDuration - e.Loop));
        e.Position = next;
        var value = (e.From + e.Change * eased).AsVector3();
        if (e.Move == LaneMove.LocalScale) t.LocalScale = value;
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
        if (LanesEnabled && t.TryFillLane(ref e, ref _bounds[slot], _frame)) t.LaneSlot = slot;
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
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, _tweens[i]);
                t.LocalPosition = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.LocalScale:
            {
                var t = Unsafe.As<Transform>(e.Target!);
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, _tweens[i]);
                t.LocalScale = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.Position:
            {
                var t = Unsafe.As<Transform>(e.Target!);
                if (t.IsDestroyedHot || !Timeline(ref e, i, out eased)) return Evict(ref e, _tweens[i]);
                t.Position = (e.From + e.Change * eased).AsVector3();
                return true;
            }
            case LaneKind.Float:
                if (!Timeline(ref e, i, out eased)) return Evict(ref e, _tweens[i]);
                Unsafe.As<Action<float>>(e.Target!)(e.From.X + e.Change.X * eased);
                return true;
            default:
                if (Unsafe.As<EngineObject?>(e.Target) is { IsDestroyed: true } || !Timeline(ref e, i, out eased)) return Evict(ref e, _tweens[i]);
                _tweens[i].ApplyFromLane(eased);
                return true;
        }
    }

    /// <summary>Advances the entry's clock and eases it; false, with nothing changed, when the frame leaves the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Timeline(ref TweenLane e, int i, out float eased)
    {
        eased = 0f;
        var flags = e.Flags;
        float next = e.Position + ((flags & LaneFlags.Unscaled) != 0 ? _udt : _dt);
        float local;
        if (next < e.LoopEnd)
        {
            // the common frame: within the loop and short of the end
            local = e.Played((next - e.Delay) * e.InvDuration - e.Loop);
            e.Position = next;
            eased = (flags & LaneFlags.PlainEase) != 0 ? Easing.Polynomial((Ease)e.Ease, local) : CurvedEase(i, local);
            return true;
        }
        // past the end (or the wrap of an endless one) the tween takes over; before the start cannot
        // happen with time going forward, and going back shows up as a loop below the current one
        ref var bounds = ref _bounds[i];
        if (!(next < bounds.EndAt)) return false;
        float loops = (next - e.Delay) * e.InvDuration;
        float loop = e.Loop;
        // (int)loops == the loop, without the conversion
        if (!(loops < loop + 1f))
        {
            // on into the next loop, when that is all the tween would do: nothing listens for the
            // end of a loop and it is not the last (the frame that ends the last hands it back)
            float nextLoop = loop + 1f;
            if ((flags & LaneFlags.CrossLoops) == 0 || !(loops < nextLoop + 1f) || !(nextLoop < bounds.Loops) || !(nextLoop < 1 << 24)) return false;
            e.Loop = loop = nextLoop;
            if ((flags & LaneFlags.Yoyo) != 0) e.SetBackward(!e.Backward);
            e.FindLoopEnd(bounds.EndAt);
        }
        else if (!(loops >= loop)) return false;
        local = e.Played(loops - loop);
        e.Position = next;
        // local is within 0..1 here, where the plain curves need no clamping
        eased = (flags & LaneFlags.PlainEase) != 0 ? Easing.Polynomial((Ease)e.Ease, local) : CurvedEase(i, local);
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
                _bounds[keep] = _bounds[k];
                _tweens[keep] = t;
                if (e.Kind != LaneKind.General) t.LaneSlot = keep;
            }
            keep++;
        }
        Array.Clear(lanes, keep, count - keep);
        Array.Clear(_bounds, keep, count - keep);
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
            if (_lanes[i].Kind != LaneKind.General) Evict(ref _lanes[i], _tweens[i]);
        Array.Clear(_lanes, 0, _count);
        Array.Clear(_tweens, 0, _count);
        _count = 0;
        _added.Clear();
    }
}
