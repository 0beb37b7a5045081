using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The finger layer of one world: samples every pointer source in the input phase, keeps one
/// <see cref="Finger"/> per touching pointer and raises the down, update, up and tap events,
/// in that order, for every finger. Game code reaches it through <see cref="Fingers"/>.
/// </summary>
public sealed class FingerInput : WorldModule
{
    /// <summary>Tap distances are given for a screen whose shorter side is this many pixels.</summary>
    public const float ReferenceScreenSize = 540f;

    private readonly List<IPointerSource> _sources = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Finger> _pool = new();
    private readonly List<PointerSample> _samples = new();
    private readonly List<PointerSample> _frameSamples = new();
    private bool _missingCameraReported;
    private float _tapTime = 0.5f;
    private float _tapDistance = 25f;
    private Settings.GameSettings? _settingsRead;

    /// <summary>Setting that overrides <see cref="TapTimeThreshold"/>.</summary>
    public const string TapTimeSetting = "fingers.tap_time_threshold";

    /// <summary>Setting that overrides <see cref="TapDistanceThreshold"/>.</summary>
    public const string TapDistanceSetting = "fingers.tap_distance_threshold";

    /// <summary>Raised when a finger touches the screen.</summary>
    public event Action<Finger>? OnFingerDown;

    /// <summary>Raised every frame for every finger on the screen, including the frames it goes down and is lifted.</summary>
    public event Action<Finger>? OnFingerUpdate;

    /// <summary>Raised when a finger is lifted.</summary>
    public event Action<Finger>? OnFingerUp;

    /// <summary>Raised after <see cref="OnFingerUp"/> when the touch was short and nearly still.</summary>
    public event Action<Finger>? OnFingerTap;

    /// <summary>
    /// Raised once a frame, before any finger event, with every pointer sample all sources gave
    /// this frame (recordings listen). Only raised while someone listens.
    /// </summary>
    public event Action<IReadOnlyList<PointerSample>>? PointersRead;

    /// <summary>Listens to <see cref="OnFingerDown"/> until the returned handle is disposed.</summary>
    public IDisposable SubscribeDown(Action<Finger> handler) => new Subscription(this, Kind.Down, handler);

    /// <summary>Listens to <see cref="OnFingerUp"/> until the returned handle is disposed.</summary>
    public IDisposable SubscribeUp(Action<Finger> handler) => new Subscription(this, Kind.Up, handler);

    /// <summary>Listens to <see cref="OnFingerUpdate"/> until the returned handle is disposed.</summary>
    public IDisposable SubscribeUpdate(Action<Finger> handler) => new Subscription(this, Kind.Update, handler);

    /// <summary>Listens to <see cref="OnFingerTap"/> until the returned handle is disposed.</summary>
    public IDisposable SubscribeTap(Action<Finger> handler) => new Subscription(this, Kind.Tap, handler);

    /// <summary>Fingers on the screen this frame, in the order they went down (lifted ones stay for their last frame).</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>Longest touch, in seconds, that still counts as a tap. The world's settings replace it whenever new settings are installed.</summary>
    public float TapTimeThreshold
    {
        get => _tapTime;
        set => _tapTime = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Farthest a tapping finger may stray from where it went down, in pixels of a <see cref="ReferenceScreenSize"/> screen.</summary>
    public float TapDistanceThreshold
    {
        get => _tapDistance;
        set => _tapDistance = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The tap distance in pixels of the current window.</summary>
    public float ScaledTapDistance
    {
        get
        {
            var s = World.Screen;
            return _tapDistance * Math.Min(s.Width, s.Height) / ReferenceScreenSize;
        }
    }

    /// <summary>
    /// Answers whether a screen point lies over an interface element; set by the interface layer.
    /// Without one nothing is over the interface.
    /// </summary>
    public Func<Vector2, bool>? OverGuiTest { get; set; }

    public bool IsOverGui(Vector2 screenPosition)
    {
        var test = OverGuiTest;
        if (test is null) return false;
        try { return test(screenPosition); }
        catch (Exception e) { World.Log.Exception(e); return false; }
    }

    public void AddSource(IPointerSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    /// <summary>Removes a source; its fingers are lifted on the next frame.</summary>
    public void RemoveSource(IPointerSource source) => _sources.Remove(source);

    public bool HasSource(IPointerSource source) => _sources.Contains(source);

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Input, 0, Process);

    internal void ReportMissingCamera()
    {
        if (_missingCameraReported) return;
        _missingCameraReported = true;
        World.Log.Error("A finger position was asked in world space but the scene has no camera; screen pixels were returned.");
    }

    private void ReadSettings()
    {
        var settings = World.Settings;
        if (ReferenceEquals(settings, _settingsRead)) return;
        _settingsRead = settings;
        float time = settings.GetFloat(TapTimeSetting, _tapTime);
        float distance = settings.GetFloat(TapDistanceSetting, _tapDistance);
        if (float.IsFinite(time) && time >= 0) _tapTime = time;
        else World.Log.Warning($"Setting {TapTimeSetting} must be a number of seconds, 0 or more; keeping {_tapTime}.");
        if (float.IsFinite(distance) && distance >= 0) _tapDistance = distance;
        else World.Log.Warning($"Setting {TapDistanceSetting} must be a number of pixels, 0 or more; keeping {_tapDistance}.");
    }

    private void Process()
    {
        ReadSettings();
        float dt = World.Time.UnscaledDeltaTime;

        // fingers lifted last frame are gone now
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (f.Set) continue;
            _fingers.RemoveAt(i);
            f.Source = null;
            _pool.Add(f);
        }

        foreach (var f in _fingers)
        {
            f.LastSet = f.Set;
            f.LastScreenPosition = f.ScreenPosition;
            f.Tap = false;
            f.Seen = false;
        }

        var observers = PointersRead;
        _frameSamples.Clear();
        for (int s = 0; s < _sources.Count; s++)
        {
            var source = _sources[s];
            _samples.Clear();
            try { source.ReadPointers(_samples); }
            catch (Exception e) { World.Log.Exception(e); _samples.Clear(); }
            foreach (var sample in _samples) Apply(source, sample, dt);
            if (observers is not null) _frameSamples.AddRange(_samples);
        }
        if (observers is not null)
        {
            try { observers(_frameSamples); }
            catch (Exception e) { World.Log.Exception(e); }
        }

        float tapDistance = ScaledTapDistance;
        foreach (var f in _fingers)
        {
            if (!f.Seen) f.Set = false;
            if (f.Set)
            {
                f.IsOverGui = IsOverGui(f.ScreenPosition);
                if (f.Down) f.StartedOverGui = f.IsOverGui;
            }
            else if (f.Up)
            {
                f.Tap = f.Age <= _tapTime && f.MaxDistanceFromStart <= tapDistance;
            }
        }

        Raise(Kind.Down);
        Raise(Kind.Update);
        Raise(Kind.Up);
        Raise(Kind.Tap);
    }

    private void Apply(IPointerSource source, PointerSample sample, float dt)
    {
        Finger? finger = null;
        foreach (var f in _fingers)
            if (f.Source == source && f.PointerId == sample.Id) { finger = f; break; }

        if (finger is null)
        {
            finger = Rent();
            finger.Begin(source, sample.Id, sample.ScreenPosition);
            finger.Owner = this;
            _fingers.Add(finger);
        }
        else
        {
            if (finger.Seen) return; // the same id twice in one frame: the first sample wins
            finger.Age += dt;
            finger.ScreenPosition = sample.ScreenPosition;
            finger.MaxDistanceFromStart = Math.Max(finger.MaxDistanceFromStart, Vector2.Distance(sample.ScreenPosition, finger.StartScreenPosition));
        }
        finger.Set = true;
        finger.Seen = true;
    }

    private Finger Rent()
    {
        if (_pool.Count == 0) return new Finger();
        var f = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return f;
    }

    private enum Kind { Down, Update, Up, Tap }

    /// <summary>
    /// One handler on one event of this finger layer. Disposing it removes the handler from this
    /// layer, whichever world is current by then; a second dispose does nothing.
    /// </summary>
    private sealed class Subscription : IDisposable
    {
        private FingerInput? _owner;
        private readonly Kind _kind;
        private readonly Action<Finger> _handler;

        public Subscription(FingerInput owner, Kind kind, Action<Finger> handler)
        {
            ArgumentNullException.ThrowIfNull(handler);
            _owner = owner;
            _kind = kind;
            _handler = handler;
            switch (kind)
            {
                case Kind.Down: owner.OnFingerDown += handler; break;
                case Kind.Up: owner.OnFingerUp += handler; break;
                case Kind.Update: owner.OnFingerUpdate += handler; break;
                default: owner.OnFingerTap += handler; break;
            }
        }

        public void Dispose()
        {
            var owner = _owner;
            if (owner is null) return;
            _owner = null;
            switch (_kind)
            {
                case Kind.Down: owner.OnFingerDown -= _handler; break;
                case Kind.Up: owner.OnFingerUp -= _handler; break;
                case Kind.Update: owner.OnFingerUpdate -= _handler; break;
                default: owner.OnFingerTap -= _handler; break;
            }
        }
    }

    private void Raise(Kind kind)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            bool due = kind switch { Kind.Down => f.Down, Kind.Up => f.Up, Kind.Tap => f.Tap, _ => true };
            if (!due) continue;
            // read the event again for every finger: a handler that unsubscribes hears no more fingers
            var handlers = kind switch { Kind.Down => OnFingerDown, Kind.Up => OnFingerUp, Kind.Tap => OnFingerTap, _ => OnFingerUpdate };
            if (handlers is null) continue;
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try { handler(f); }
                catch (Exception e) { World.Log.Exception(e, handler.Target); }
            }
        }
    }
}
