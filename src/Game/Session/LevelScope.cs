using Engine.Input;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// What a level holds while it plays: finger listeners, looping sounds, tweens it started, other
/// disposables and a token for its waits. <see cref="Release"/> lets go of all of it at once; the
/// level's controller does so when the level finishes and again when its object is destroyed.
/// Whatever is added after a release is held until the next one, and after <see cref="Dispose"/>
/// anything added is let go of at once.
/// </summary>
public sealed class LevelScope : IDisposable
{
    private readonly List<IDisposable> _subscriptions = new();
    private readonly List<(int kind, Action<Finger> handler)> _handlers = new();
    private readonly List<string> _loops = new();
    private readonly List<string> _effects = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<IDisposable> _owned = new();
    private CancellationTokenSource? _tokenSource;
    private bool _disposed;

    /// <summary>Cancelled at the next release; after it a new token is handed out for what comes next.</summary>
    public CancellationToken Token
    {
        get
        {
            if (_disposed) return new CancellationToken(canceled: true);
            return (_tokenSource ??= new CancellationTokenSource()).Token;
        }
    }

    /// <summary>Whether the level's object has gone: nothing is held any more.</summary>
    public bool IsDisposed => _disposed;

    public void OnFingerDown(Action<Finger> handler) => Listen(0, handler);
    public void OnFingerUp(Action<Finger> handler) => Listen(1, handler);
    public void OnFingerUpdate(Action<Finger> handler) => Listen(2, handler);
    public void OnFingerTap(Action<Finger> handler) => Listen(3, handler);

    /// <summary>Whether a finger-update listener is held: the level follows a finger that stays down and moves.</summary>
    public bool FollowsHeldFinger
    {
        get
        {
            foreach (var (kind, _) in _handlers)
                if (kind == 2) return true;
            return false;
        }
    }

    /// <summary>Plays a looping effect; it stops at the next release (when the level finishes).</summary>
    public void LoopSound(string name)
    {
        if (_disposed) return;
        AudioManager.Instance?.PlaySoundEffect(name);
        if (!_loops.Contains(name)) _loops.Add(name);
    }

    /// <summary>
    /// Plays a one-shot effect that may ring on past the finish (the sound of the deciding moment);
    /// it is stopped only when the level's object goes.
    /// </summary>
    public void PlaySound(string name)
    {
        if (_disposed) return;
        AudioManager.Instance?.PlaySoundEffect(name);
        if (!_effects.Contains(name)) _effects.Add(name);
    }

    /// <summary>Stops a sound now and forgets it.</summary>
    public void StopSound(string name)
    {
        AudioManager.Instance?.Stop(name);
        _loops.Remove(name);
        _effects.Remove(name);
    }

    /// <summary>Keeps a tween the level started; one still running at the release is killed without completing.</summary>
    public T Track<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (_disposed) tween.Kill();
        else _tweens.Add(tween);
        return tween;
    }

    /// <summary>Keeps something to dispose at the release.</summary>
    public T Own<T>(T disposable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (_disposed) disposable.Dispose();
        else _owned.Add(disposable);
        return disposable;
    }

    /// <summary>Lets go of everything held so far; calling it again with nothing new held does nothing.</summary>
    public void Release()
    {
        var source = _tokenSource;
        _tokenSource = null;
        if (source is not null)
        {
            try { source.Cancel(); }
            finally { source.Dispose(); }
        }

        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        _handlers.Clear();

        var audio = AudioManager.Instance;
        foreach (var name in _loops) audio?.Stop(name);
        _loops.Clear();

        foreach (var t in _tweens)
            if (t.IsActive && !t.IsComplete) t.Kill();
        _tweens.Clear();

        // copied first: disposing one may add or release others
        if (_owned.Count > 0)
        {
            var owned = _owned.ToArray();
            _owned.Clear();
            foreach (var d in owned) d.Dispose();
        }
    }

    /// <summary>Releases everything, stops the one-shot effects too, and holds nothing from now on.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Release();
        _disposed = true;
        var audio = AudioManager.Instance;
        foreach (var name in _effects) audio?.Stop(name);
        _effects.Clear();
    }

    private void Listen(int kind, Action<Finger> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_disposed) return;
        // the same handler twice (a restart) still hears each finger once
        foreach (var (k, h) in _handlers)
            if (k == kind && h == handler) return;
        var fingers = Fingers.Module;
        var subscription = kind switch
        {
            0 => fingers.SubscribeDown(handler),
            1 => fingers.SubscribeUp(handler),
            2 => fingers.SubscribeUpdate(handler),
            _ => fingers.SubscribeTap(handler),
        };
        _handlers.Add((kind, handler));
        _subscriptions.Add(subscription);
    }
}
