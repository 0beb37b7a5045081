namespace Engine.Tweens;

/// <summary>
/// The world's tweens: advances every playing tween once per frame in the Tweens phase. A tween
/// made during a frame's Update starts in that frame's Tweens phase without advancing, so it takes
/// its full duration from then on; one made later in a frame begins with the next frame.
/// </summary>
public sealed class TweenRunner : WorldModule
{
    private readonly List<Tween> _active = new(256);
    private readonly List<Tween> _added = new(64);

    /// <summary>The ease new tweens get (sequences are linear unless set).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are alive and not inside a sequence (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (!t.IsKilled && t.Parent is null) n++;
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

    private void Run()
    {
        if (_added.Count > 0)
        {
            foreach (var t in _added)
                if (!t.IsKilled && t.Parent is null) _active.Add(t);
            _added.Clear();
        }
        if (_active.Count == 0) return;

        var time = World.Time;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        int count = _active.Count;
        int i = 0;
        // one guarded region around the whole walk keeps the loop itself lean; a failing tween is
        // logged, killed, and the walk goes on after it
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var t = _active[i];
                    if (t.IsKilled || t.Parent is not null) continue;
                    if (t.IsTargetGone) { t.KillQuietly(); continue; }
                    if (t.IsPaused) continue;
                    t.Advance(t.CreatedFrame == frame ? 0f : t.Unscaled ? udt : dt);
                }
            }
            catch (Exception e)
            {
                var failed = _active[i];
                World.Log.Exception(e, failed.Target);
                failed.KillQuietly();
                i++;
            }
        }

        int keep = 0;
        for (int k = 0; k < count; k++)
        {
            var t = _active[k];
            if (t.IsKilled || t.Parent is not null) continue;
            if (keep != k) _active[keep] = t;
            keep++;
        }
        if (keep < count) _active.RemoveRange(keep, count - keep);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, matchAll: true, complete);

    /// <summary>Kills the tweens whose target is the given object.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, matchAll: false, complete);

    private int KillWhere(object? target, bool matchAll, bool complete)
    {
        int n = KillIn(_active, target, matchAll, complete);
        n += KillIn(_added, target, matchAll, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, object? target, bool matchAll, bool complete)
    {
        int n = 0;
        // callbacks run by Kill(complete) may add tweens: walk a fixed count
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t.Parent is not null) continue;
            if (!matchAll && !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void PauseAll()
    {
        foreach (var t in _active) t.Pause();
        foreach (var t in _added) t.Pause();
    }

    public void PlayAll()
    {
        foreach (var t in _active) t.Play();
        foreach (var t in _added) t.Play();
    }

    protected internal override void Detach()
    {
        _active.Clear();
        _added.Clear();
    }
}
