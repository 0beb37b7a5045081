namespace Engine;

/// <summary>
/// One running game: its objects, clocks, frame loop, modules and per-world statics.
/// The world that is running a frame is <see cref="Current"/> on that thread, so several worlds
/// (parallel tests) can live in one process.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<GameObject> _objects = new(256);
    private int _creationCounter;
    private bool _objectsDirty;
    private readonly OrderedBehaviourList _update = new(0);
    private readonly OrderedBehaviourList _late = new(1);
    private readonly OrderedBehaviourList _fixed = new(2);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly HashSet<EngineObject> _destroyQueued = new();
    private readonly List<(EngineObject obj, double at)> _timedDestroys = new();
    private readonly Dictionary<Type, WorldModule> _modules = new();
    private readonly List<WorldModule> _moduleList = new();
    private readonly Dictionary<Type, object> _statics = new();
    private readonly PhaseSystems[] _phases;
    private readonly List<Behaviour> _hookScratch = new();
    private int _hookScratchDepth;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Random = new GameRandom(Options.Seed);
        Log = new Logger(Options.LogToStandardError);
        Sync = new FrameSynchronizationContext(this);
        Scenes = new SceneRegistry(this);
        _phases = new PhaseSystems[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phases.Length; i++) _phases[i] = new PhaseSystems();
    }

    /// <summary>The world running on this thread. Throws outside a world.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread; enter one with World.Enter().");

    /// <summary>The world running on this thread, or null.</summary>
    public static World? CurrentOrNull => _current;

    public WorldOptions Options { get; }
    public FrameTime Time { get; } = new();
    public GameRandom Random { get; }
    public Logger Log { get; }
    public SceneRegistry Scenes { get; }
    public ScreenInfo Screen { get; } = new();
    public AppPaths Paths { get; } = new();
    /// <summary>The frame's drawing, filled in the draw phase.</summary>
    public Rendering.DrawList DrawList { get; } = new();
    public Rendering.ITextMeasurer TextMeasurer { get; set; } = new Rendering.EstimatedTextMeasurer();
    internal FrameSynchronizationContext Sync { get; }

    /// <summary>True while the app is paused (focus lost, or in the background).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Set while a run is recorded or replayed: work the game waits for on another thread (a store
    /// opening) is waited for where it is asked, so its answer arrives on the same frame every time.
    /// </summary>
    public bool FrameExact { get; set; }

    /// <summary>Raised once when the app quits, after the behaviours' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Raised when a behaviour is disabled or its object deactivated (routines stop with it).</summary>
    public event Action<Behaviour>? BehaviourDisabled;

    /// <summary>Raised when a component is destroyed.</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>Raised when a component is added to a live object (before its hooks run).</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Objects registered in this world, in creation order (may include destroyed ones until the frame ends).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Makes this world current on the calling thread until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly World? _previous;
        private readonly SynchronizationContext? _previousContext;

        internal Scope(World world)
        {
            _previous = _current;
            _previousContext = SynchronizationContext.Current;
            _current = world;
            SynchronizationContext.SetSynchronizationContext(world.Sync);
        }

        public void Dispose()
        {
            _current = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }

    // ---- modules and statics ----

    /// <summary>The world's one instance of a module, created and attached on first use.</summary>
    public T Module<T>() where T : WorldModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T();
        _modules[typeof(T)] = created;
        _moduleList.Add(created);
        created.AttachInternal(this);
        return created;
    }

    public bool TryGetModule<T>(out T module) where T : WorldModule
    {
        if (_modules.TryGetValue(typeof(T), out var m)) { module = (T)m; return true; }
        module = null!;
        return false;
    }

    /// <summary>Installs a module instance made elsewhere (a host's renderer or audio output).</summary>
    public void SetModule<T>(T module) where T : WorldModule
    {
        _modules[typeof(T)] = module;
        _moduleList.Add(module);
        module.AttachInternal(this);
    }

    /// <summary>Per-world storage for what game code treats as static: one holder instance per type.</summary>
    public T Statics<T>() where T : class, new()
    {
        if (_statics.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _statics[typeof(T)] = created;
        return created;
    }

    /// <summary>Adds work to a phase of every frame; lower order runs earlier within the phase.</summary>
    public void AddSystem(FramePhase phase, int order, Action run) => _phases[(int)phase].Add(order, run);

    public void RemoveSystem(FramePhase phase, Action run) => _phases[(int)phase].Remove(run);

    // ---- the frame ----

    /// <summary>Runs one whole frame of the given unscaled length.</summary>
    public void Step(float unscaledDelta)
    {
        using var scope = Enter();
        BeginFrame(unscaledDelta);
        RunUpdate();
        RunDraw();
        EndFrame();
    }

    /// <summary>Advances the clocks; the first part of a frame.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        ThrowIfDisposed();
        using var scope = Enter();
        if (unscaledDelta < 0) unscaledDelta = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float clamped = Math.Min(unscaledDelta, t.MaximumDeltaTime);
        t.DeltaTime = IsPaused ? 0f : clamped * t.TimeScale;
        t.Time += t.DeltaTime;
    }

    /// <summary>Input, physics, Start, Update, tasks, tweens and LateUpdate.</summary>
    public void RunUpdate()
    {
        using var scope = Enter();
        RunPhase(FramePhase.Input);
        if (!IsPaused) RunFixedSteps();
        RunStarts();
        if (!IsPaused) Walk<UpdateHook>(_update);
        Sync.Pump();
        RunPhase(FramePhase.Tasks);
        RunPhase(FramePhase.Tweens);
        if (!IsPaused) Walk<LateHook>(_late);
    }

    public void RunDraw()
    {
        using var scope = Enter();
        DrawList.Clear();
        RunPhase(FramePhase.Draw);
    }

    /// <summary>End-of-frame waits, then the buffered destruction and any scene load.</summary>
    public void EndFrame()
    {
        using var scope = Enter();
        RunPhase(FramePhase.EndOfFrame);
        ApplyTimedDestroys();
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
        ApplyDestroys();
        CompactObjects();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        float step = t.FixedDeltaTime * Math.Max(t.TimeScale, 0f);
        if (step <= 0) { t.FixedAccumulator = 0; return; }
        t.InFixedStep = true;
        try
        {
            while (t.FixedAccumulator >= step - 1e-7 && steps < t.MaxFixedStepsPerFrame)
            {
                t.FixedAccumulator -= step;
                steps++;
                Walk<FixedHook>(_fixed);
                RunPhase(FramePhase.PhysicsStep);
            }
            if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator > step) t.FixedAccumulator = 0;
        }
        finally { t.InFixedStep = false; }
    }

    private void RunPhase(FramePhase phase) => _phases[(int)phase].Run(Log);

    // one walk per hook, each compiled for its own hook (no per-element switch)
    private interface IHook { static abstract void Call(Behaviour b); }
    private struct UpdateHook : IHook { public static void Call(Behaviour b) => b.CallUpdate(); }
    private struct LateHook : IHook { public static void Call(Behaviour b) => b.CallLateUpdate(); }
    private struct FixedHook : IHook { public static void Call(Behaviour b) => b.CallFixedUpdate(); }

    // where the current walk is, for its exception handler
    private int _walkAt;

    private void Walk<THook>(OrderedBehaviourList list) where THook : struct, IHook
    {
        list.Flush();
        var items = list.Items;
        int saved = _walkAt;
        _walkAt = 0;
        // the guarded region sits around the walk rather than each call, so the walk's counters
        // stay in registers; a hook that throws is logged and the walk goes on after it
        while (true)
        {
            try
            {
                WalkFrom<THook>(items, list.Count, list.MemberBit);
                break;
            }
            catch (Exception e)
            {
                Log.Exception(e, items[_walkAt]);
                _walkAt++;
            }
        }
        _walkAt = saved;
        list.Flush();
    }

    // kept out of line: inlined, it would sit inside the guarded region again
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void WalkFrom<THook>(Behaviour[] items, int n, byte member) where THook : struct, IHook
    {
        for (int i = _walkAt; i < n; i++)
        {
            var b = items[i];
            if ((b.LoopMembership & member) == 0 || !b.IsActiveAndEnabled) continue;
            _walkAt = i;
            THook.Call(b);
        }
    }

    private void RunStarts()
    {
        for (int pass = 0; pass < 8 && _startQueue.Count > 0; pass++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            StableSortByOrder(_startBatch);
            foreach (var b in _startBatch)
            {
                if (b.IsDestroyed || b.Started) { b.StartQueued = false; continue; }
                if (!b.IsActiveAndEnabled) { b.StartQueued = false; continue; }
                b.StartQueued = false;
                b.Started = true;
                try { b.CallStart(); }
                catch (Exception e) { Log.Exception(e, b); }
                if (b.IsActiveAndEnabled) AddToLoops(b);
            }
            _startBatch.Clear();
        }
    }

    private static void StableSortByOrder(List<Behaviour> list)
    {
        // insertion sort: stable and allocation-free; batches are small
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int o = b.TypeInfo.Order;
            int j = i - 1;
            while (j >= 0 && list[j].TypeInfo.Order > o) { list[j + 1] = list[j]; j--; }
            list[j + 1] = b;
        }
    }

    private void AddToLoops(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) _update.Add(b);
        if (info.HasLateUpdate) _late.Add(b);
        if (info.HasFixedUpdate) _fixed.Add(b);
    }

    private void RemoveFromLoops(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    // ---- pause and quit ----

    /// <summary>Raised when the app goes to the background (true) or comes back (false), before the pause hooks.</summary>
    public event Action<bool>? PauseChanged;

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { Log.Exception(e); }
        using var scope = Enter();
        foreach (var b in CollectBehaviours(onlyEnabled: true, b => b.TypeInfo.HasPause))
        {
            try { b.CallOnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    public bool HasQuit { get; private set; }

    /// <summary>
    /// Asks the host to tidy the process's memory once this frame has ended: a big part of the
    /// scene went (a level), and the frame that swaps it is where a pause goes unseen. A host
    /// without a use for it (headless) ignores the request.
    /// </summary>
    public void RequestMemoryTidy() => MemoryTidyRequested = true;

    /// <summary>Whether a tidy was asked for and not yet taken.</summary>
    public bool MemoryTidyRequested { get; private set; }

    /// <summary>Takes the request: true once per request.</summary>
    public bool TakeMemoryTidyRequest()
    {
        if (!MemoryTidyRequested) return false;
        MemoryTidyRequested = false;
        return true;
    }

    /// <summary>The app's quit: quit hooks of every live behaviour, then <see cref="Quitting"/>.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        using var scope = Enter();
        foreach (var b in CollectBehaviours(onlyEnabled: true, b => b.TypeInfo.HasQuit))
        {
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private List<Behaviour> CollectBehaviours(bool onlyEnabled, Func<Behaviour, bool> filter)
    {
        var list = new List<Behaviour>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is Behaviour b && !b.IsDestroyed && (!onlyEnabled || b.Enabled) && filter(b)) list.Add(b);
        }
        StableSortByOrder(list);
        return list;
    }

    public void Dispose()
    {
        if (_disposed) return;
        using (Enter())
        {
            foreach (var m in _moduleList)
            {
                try { m.Detach(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        Log.Dispose();
        _disposed = true;
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
    }
}

/// <summary>Settings a world is made with.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's one random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    public bool LogToStandardError { get; init; }
}
