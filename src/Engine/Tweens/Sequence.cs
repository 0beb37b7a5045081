namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Tweens added to a sequence
/// stop playing on their own and are driven by it; each reads its start value when the sequence
/// reaches it, so a move placed after another move on the same object starts where that one ended.
/// Callbacks run when the timeline passes their time going forward. A sequence's ease (linear by
/// default) warps its whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastAppendStart;
    private float _length;
    private float _shown = -1f;

    private readonly struct Item(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastAppendStart = _length;
        Add(new Item(_length, tween, null));
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Add(new Item(_lastAppendStart, tween, null));
        return this;
    }

    /// <summary>Adds a tween at a time (seconds from the start of the sequence).</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastAppendStart = Math.Max(0f, time);
        Add(new Item(_lastAppendStart, tween, null));
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Shift(tween.FullDuration);
        _items.Insert(0, new Item(0f, tween, null));
        Recalculate();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += Math.Max(0f, seconds);
        _lastAppendStart = _length;
        SetDurationInternal(_length);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        Recalculate();
        _length = Math.Max(_length, Math.Max(0f, seconds));
        SetDurationInternal(_length);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _lastAppendStart = _length;
        Add(new Item(_length, null, callback));
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Item(Math.Max(0f, time), null, callback));
        return this;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        string? problem = tween == this ? "a sequence cannot contain itself"
            : tween.Parent is not null ? "the tween already belongs to a sequence"
            : tween.IsKilled ? "the tween was already killed"
            : tween.IsStarted || tween.PositionValue > 0f ? "the tween has already started playing"
            : null;
        if (problem is not null)
        {
            World.CurrentOrNull?.Log.Error($"Sequence: {problem}; it is not added.");
            return false;
        }
        tween.Parent = this;
        tween.ForceFiniteLoops();
        return true;
    }

    private void Add(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
        Recalculate();
    }

    private void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            _items[i] = new Item(it.Start + by, it.Tween, it.Callback);
        }
        _lastAppendStart += by;
        _length += by;
    }

    internal void Recalculate()
    {
        float end = 0f;
        foreach (var it in _items)
            end = Math.Max(end, it.Start + (it.Tween?.FullDuration ?? 0f));
        _length = Math.Max(_length, end);
        SetDurationInternal(_length);
    }

    internal override bool IsTargetGone
    {
        get
        {
            if (base.IsTargetGone) return true;
            for (int i = 0; i < _items.Count; i++)
                if (_items[i].Tween is { } t && t.IsTargetGone) return true;
            return false;
        }
    }

    // a sequence drives its children itself: always played through the object
    internal override bool FillLaneTarget(ref TweenLane e) => false;

    protected override void Begin() { }

    // the timeline plays again from its start, callbacks included, as a new loop does
    internal override void OnRestart() => _shown = -1f;

    protected override void Apply(float eased) { }

    internal override void Render(int loop, bool loopChanged, float local)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        float t = Math.Clamp(EaseValue(local), 0f, 1f) * _length;

        if (loopChanged && loop > 0 && LoopType == LoopType.Restart && _shown >= 0f)
        {
            // finish the loop that just ended, then play the new one from its start
            Show(_length);
            if (IsKilled) return;
            _shown = -1f;
        }
        Show(t);
    }

    private void Show(float t)
    {
        // tweens not reached yet go back to their start, latest first, so that when several act on
        // one value the earliest start wins; then the reached ones in timeline order
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Start <= t + TimeSlack) break;
            if (it.Tween is { IsStarted: true, IsKilled: false } tw && tw.PositionValue > 0f) tw.Rewind();
        }
        float previous = _shown;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Start > t + TimeSlack) break;
            if (it.Tween is { } tw)
            {
                if (tw.IsKilled) continue;
                float full = tw.FullDuration;
                float at = t - it.Start;
                if (at >= full - TimeSlack) at = full;
                else if (at < 0f) at = 0f;
                if (at != tw.PositionValue || !tw.IsStarted) tw.Goto(at);
            }
            else if (it.Callback is { } cb && it.Start > previous + TimeSlack && t > previous)
            {
                cb();
            }
            if (IsKilled) return;
        }
        _shown = t;
    }

    internal override void OnKilled(bool callbacks)
    {
        foreach (var it in _items) it.Tween?.KillInternal(callbacks);
    }
}
