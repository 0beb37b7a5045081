namespace Engine.Tweens;

/// <summary>
/// A running animation of one value over time, or a <see cref="Sequence"/> of them. Tweens start
/// playing when created and advance in the world's Tweens phase; a finished tween is killed. The
/// start value is read when the tween starts (after its delay), the end value is fixed at creation.
/// A tween whose target object is destroyed stops quietly: no callbacks and no error.
/// Settings are chained: <c>t.TweenPosition(p, 0.5f).SetEase(Ease.Linear).OnComplete(Done)</c>.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? Runner;
    internal Sequence? Parent;
    internal int CreatedFrame;
    /// <summary>Index of the runner's entry that is driving this tween in the middle of a loop, or -1.</summary>
    internal int LaneSlot = -1;

    private float _duration;
    private float _delay;
    private int _loops = 1;
    private float _full;
    private float _invDuration;
    private LoopType _loopType;
    private Ease _ease;
    private float _overshoot = float.NaN;
    private float _period;
    private Func<float, float>? _curve;
    private float _position;
    private int _lastLoop = -1;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;
    private bool _unscaled;
    private bool _autoKill = true;
    private object? _target;
    private EngineObject? _lifeTarget;
    private TaskCompletionSource? _done;

    /// <summary>Seconds of slack when time sums meet a boundary (frame times do not add up exactly).</summary>
    internal const float TimeSlack = 1e-4f;

    internal Action? CompleteCallback, KillCallback, StartCallback;
    private Action? _stepCompleteCallback;

    internal Action? StepCompleteCallback
    {
        get => _stepCompleteCallback;
        set { Settle(); _stepCompleteCallback = value; }
    }
    private Action? _updateCallback;

    internal Action? UpdateCallback
    {
        get => _updateCallback;
        set { Settle(); _updateCallback = value; }
    }

    protected Tween(float duration, Ease ease)
    {
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _ease = ease;
        UpdateSpan();
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => _duration;

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay => _delay;

    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => LaneSlot >= 0 ? Runner!.LanePosition(LaneSlot) : _position;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => _full;

    private void UpdateSpan()
    {
        _full = _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;
        _invDuration = _duration > 0f ? 1f / _duration : 0f;
    }

    /// <summary>The object the tween acts on (a transform, a coloured renderer, or what <c>SetTarget</c> set).</summary>
    public object? Target => _target;

    /// <summary>True until the tween is killed (which also happens when it completes).</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _completed;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => !_killed && !_paused && !_completed;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => _started;

    public bool IsPaused => _paused;

    internal bool IsKilled => _killed;
    internal bool Unscaled => _unscaled;

    /// <summary>False: the tween stays alive once complete, to be restarted (see <see cref="Restart"/>).</summary>
    public bool AutoKill => _autoKill;
    internal float PositionValue => Elapsed;

    /// <summary>
    /// Takes the tween back from the runner's fast walk, which keeps its clock while it plays the
    /// middle of a loop. Everything that reads or changes the timeline calls this first.
    /// </summary>
    private void Settle()
    {
        if (LaneSlot >= 0) Runner!.Evict(this);
    }

    internal void SetStateFromLane(float position, int loop)
    {
        _position = position;
        _lastLoop = loop;
    }

    internal void ApplyFromLane(float eased) => Apply(eased);

    /// <summary>
    /// Fills a runner entry so the runner can play the middle of the current loop itself: the
    /// tween is playing past its delay, has no per-update callback and no other state to keep.
    /// </summary>
    internal bool TryFillLane(ref TweenLane e, LaneClocks clocks, int slot, int frame)
    {
        if (_killed || _paused || !_started || _completed || Parent is not null || _updateCallback is not null
            || !(_duration > 0f) || !(_position >= _delay) || _lastLoop < 0 || _lastLoop >= 1 << 24
            || CreatedFrame >= frame || Runner is null) return false;
        if (!FillLaneTarget(ref e)) return false;
        clocks.Position[slot] = _position;
        clocks.Delay[slot] = _delay;
        clocks.InvDuration[slot] = _invDuration;
        clocks.Duration[slot] = _duration;
        // an endless tween's clock wraps after four loops: the lane hands it back before then
        clocks.EndAt[slot] = MathF.Min(_full - TimeSlack, _loops < 0 ? _delay + 4f * _duration : float.PositiveInfinity);
        clocks.Loops[slot] = _loops < 0 ? float.PositiveInfinity : _loops;
        clocks.Loop[slot] = _lastLoop;
        clocks.Ease[slot] = (byte)_ease;
        bool yoyo = _loopType == LoopType.Yoyo;
        bool plain = _curve is null && Easing.IsPolynomial(_ease);
        e.Flags = (plain ? LaneFlags.PlainEase : 0)
            | (yoyo ? LaneFlags.Yoyo : 0)
            | (_unscaled ? LaneFlags.Unscaled : 0)
            | (_stepCompleteCallback is null ? LaneFlags.CrossLoops : 0);
        clocks.Move[slot] = !plain || _unscaled ? LaneMove.None : e.Kind switch
        {
            LaneKind.LocalPosition => LaneMove.LocalPosition,
            LaneKind.LocalScale => LaneMove.LocalScale,
            LaneKind.Position => LaneMove.Position,
            _ => LaneMove.None,
        };
        clocks.SetBackward(slot, yoyo && (_lastLoop & 1) == 1);
        clocks.FindLoopEnd(slot);
        return true;
    }

    /// <summary>Sets the entry's kind and what it writes to; the default shows values through <see cref="Apply"/>.</summary>
    internal virtual bool FillLaneTarget(ref TweenLane e)
    {
        e.Kind = LaneKind.Apply;
        e.Target = _lifeTarget;
        return true;
    }

    /// <summary>The object whose destruction stops the tween quietly, if any.</summary>
    internal EngineObject? LifeTarget => _lifeTarget;

    // ---- settings (the chainable forms are the extension methods in TweenSettings) ----

    internal void SetEaseInternal(Ease ease, float overshoot, float period)
    {
        Settle();
        _ease = ease;
        _curve = null;
        _overshoot = overshoot;
        _period = period;
    }

    internal void SetCurveInternal(Func<float, float> curve)
    {
        Settle();
        _curve = curve;
    }

    internal void SetDelayInternal(float delay)
    {
        Settle();
        _delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        UpdateSpan();
        Parent?.Recalculate();
    }

    internal void SetDurationInternal(float duration)
    {
        Settle();
        _duration = Math.Max(0f, duration);
        UpdateSpan();
    }

    internal virtual void SetRelativeInternal(bool relative) { }

    internal void SetLoopsInternal(int loops, LoopType type)
    {
        Settle();
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        UpdateSpan();
        Parent?.Recalculate();
    }

    internal void ForceFiniteLoops()
    {
        Settle();
        if (_loops < 0) { _loops = 1; UpdateSpan(); }
    }

    internal void SetAutoKillInternal(bool autoKill)
    {
        Settle();
        _autoKill = autoKill;
    }

    internal bool ChangeEnd(System.Numerics.Vector3 end)
    {
        Settle();
        return ChangeEndInternal(end);
    }

    /// <summary>Takes a new end value; false for a tween that has none of this kind.</summary>
    internal virtual bool ChangeEndInternal(System.Numerics.Vector3 end) => false;

    internal void SetUnscaledInternal(bool unscaled)
    {
        Settle();
        _unscaled = unscaled;
    }

    internal void SetTargetInternal(object? target)
    {
        Settle();
        _target = target;
        if (target is EngineObject eo) _lifeTarget = eo;
    }

    /// <summary>The object whose destruction stops the tween quietly.</summary>
    internal void SetLifeTarget(EngineObject? obj)
    {
        Settle();
        _lifeTarget = obj;
    }

    // ---- control ----

    public void Pause()
    {
        Settle();
        if (!_killed) _paused = true;
    }

    public void Play()
    {
        Settle();
        if (_killed || !_paused) return;
        _paused = false;
        // a tween that has not moved yet starts from the frame it is played in
        if (_position == 0f && Runner is { } runner) CreatedFrame = runner.CurrentFrame;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and raises OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        Settle();
        if (_killed) return;
        if (complete) { CompleteAndKill(kill: true); return; }
        KillInternal(callbacks: true);
    }

    /// <summary>
    /// Jumps to the end value, raises OnComplete and kills the tween (a tween kept with
    /// SetAutoKill(false) stays alive, complete). Endless loops end at the close of the current loop.
    /// </summary>
    public void Complete() => CompleteAndKill(kill: _autoKill);

    private void CompleteAndKill(bool kill)
    {
        Settle();
        if (_killed) return;
        float end = _loops >= 0 ? FullDuration : EndOfCurrentLoop();
        Goto(end);
        if (_killed) return;
        if (!_completed)
        {
            _completed = true;
            CompleteCallback?.Invoke();
            if (!kill) _done?.TrySetResult();
        }
        if (kill) KillInternal(callbacks: true);
    }

    /// <summary>
    /// Plays the tween again from the start of its delay: it reads its start value anew when the
    /// delay is over, and raises OnStart and OnComplete again. Works on a tween that is playing,
    /// paused, or complete and kept with SetAutoKill(false); a paused tween plays. A restart called
    /// from the tween's own OnComplete keeps it alive. A killed tween cannot restart, nor can a
    /// tween inside a sequence (the sequence restarts).
    /// </summary>
    public void Restart()
    {
        Settle();
        if (_killed) throw new InvalidOperationException("A killed tween cannot restart: keep it alive with SetAutoKill(false).");
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence restarts with its sequence.");
        _position = 0f;
        _lastLoop = -1;
        _started = false;
        _completed = false;
        _paused = false;
        // whoever awaits from now on waits for this run
        if (_done is { Task.IsCompleted: true }) _done = null;
        OnRestart();
        // like a new tween: one restarted during Update takes its full time from this frame's tweens
        if (Runner is { } runner) CreatedFrame = runner.CurrentFrame;
    }

    /// <summary>Clears what a kind of tween keeps of its last run when it restarts.</summary>
    internal virtual void OnRestart() { }

    /// <summary>
    /// Completes when the tween completes or is killed (also when its target was destroyed). The
    /// token only stops the waiting: the tween goes on.
    /// </summary>
    public Task AwaitCompletion(CancellationToken ct = default)
    {
        if (_killed) return Task.CompletedTask;
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        _done ??= new TaskCompletionSource();
        return ct.CanBeCanceled ? _done.Task.WaitAsync(ct) : _done.Task;
    }

    // ---- the timeline ----

    internal virtual bool IsTargetGone => _lifeTarget is not null && _lifeTarget.IsDestroyed;

    /// <summary>Reads start values; called once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Shows the tween at an eased share of its change (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Shows one loop at a share of its time; sequences replace this to drive their children.</summary>
    internal virtual void Render(int loop, bool loopChanged, float local)
    {
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(EaseValue(local));
    }

    internal float EaseValue(float t)
    {
        if (_curve is not null) return _curve(t);
        return Easing.Evaluate(_ease, t, _overshoot, _period);
    }

    /// <summary>Moves the tween to a point of its timeline (delay included) and shows it there.</summary>
    internal void Goto(float position)
    {
        Settle();
        float full = FullDuration;
        if (position > full) position = full;
        if (position < 0f) position = 0f;

        // endless loops: keep the clock small so it does not lose precision (the runner's entries
        // wind theirs back the same way)
        if (_loops < 0 && _duration > 0f && position - _delay >= 4f * _duration)
        {
            float span = 2f * _duration;
            float spans = MathF.Floor((position - _delay - 2f * _duration) / span);
            position -= span * spans;
            // the loop count moves back with the clock, so the loop that just ended still counts as ended
            if (_lastLoop >= 0) _lastLoop = Math.Max(0, _lastLoop - 2 * (int)spans);
        }
        _position = position;

        if (position < _delay)
        {
            if (_started) { Render(0, _lastLoop != 0, 0f); _lastLoop = 0; }
            _completed = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            StartCallback?.Invoke();
        }

        float q = position - _delay;
        int loop;
        float local;
        if (_duration <= 0f)
        {
            loop = _loops < 0 ? 0 : _loops - 1;
            local = 1f;
        }
        else
        {
            float loops = q * _invDuration;
            loop = (int)loops;
            local = loops - loop;
            if (_loops >= 0 && loop >= _loops)
            {
                loop = _loops - 1;
                local = 1f;
            }
            else if (loop > 0 && local <= 0f && position >= full)
            {
                loop--;
                local = 1f;
            }
        }

        bool loopChanged = loop != _lastLoop;
        if (loopChanged && _lastLoop >= 0 && loop > _lastLoop) StepCompleteCallback?.Invoke();
        Render(loop, loopChanged, local);
        _lastLoop = loop;
        UpdateCallback?.Invoke();
        if (_killed) return;

        if (_loops >= 0 && position >= full)
        {
            if (!_completed)
            {
                _completed = true;
                CompleteCallback?.Invoke();
                // a tween inside a sequence, or one kept alive, is not killed when it ends; its waiters are released here
                if (Parent is not null || !_autoKill) _done?.TrySetResult();
            }
        }
        else _completed = false;
    }

    /// <summary>Back to the very start, before the delay, without reading start values again.</summary>
    internal void Rewind()
    {
        Settle();
        if (!_started) { _position = 0f; return; }
        Goto(0f);
    }

    private float EndOfCurrentLoop()
    {
        if (_duration <= 0f) return _delay;
        float q = Math.Max(0f, _position - _delay);
        int loop = (int)(q / _duration);
        return _delay + (loop + 1) * _duration - 1e-6f;
    }

    /// <summary>One frame of a top-level tween: advance, then finish when complete.</summary>
    internal void Advance(float dt)
    {
        Settle();
        float next = _position + dt;
        float full = FullDuration;
        if (next >= full - TimeSlack) next = full;
        Goto(next);
        if (_completed && _autoKill) KillInternal(callbacks: true);
    }

    internal void KillInternal(bool callbacks)
    {
        Settle();
        if (_killed) return;
        _killed = true;
        _paused = false;
        OnKilled(callbacks);
        if (callbacks) KillCallback?.Invoke();
        _done?.TrySetResult();
    }

    /// <summary>Kills without any callback: the target is gone.</summary>
    internal void KillQuietly() => KillInternal(callbacks: false);

    internal virtual void OnKilled(bool callbacks) { }
}
