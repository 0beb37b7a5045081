using System.Runtime.InteropServices;
using Engine.Capture;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Drives a world from a MonoGame window: one world frame per update at the world's target frame
/// rate (60 by default), drawn by the registered renderers. The window's size is the world's
/// screen, losing focus pauses the world, and closing the window quits it (quit hooks run).
/// F11 toggles full screen. A frame whose drawing is the same as the one on screen (same draw
/// list, same textures, same window size) is not painted or presented again, unless a capture
/// waits for it or the window was uncovered, resized or focused since.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private World? _world;
    private Task<World>? _pendingWorld;
    private readonly DesktopHostOptions _options;
    private readonly List<IWindowRenderer> _renderers = new();
    private readonly List<PosixSignalRegistration> _signals = new();
    private QuitWatchdog? _watchdog;
    private ScreenCapture? _capture;
    private CaptureTarget? _captureTarget;
    private readonly FrameSnapshot _onScreen = new();
    private WindowExposure? _exposure;
    private bool _frameOpen;
    private bool _deviceReady;
    private bool _started;
    private volatile bool _quitRequested;
    private bool _fullScreenKeyDown;
    private int _fullScreenToggles;
    private int _appliedFrameRate;
    private (int width, int height) _windowedSize;

    public DesktopHost(World world, DesktopHostOptions? options = null) : this(options)
    {
        Attach(world ?? throw new ArgumentNullException(nameof(world)));
    }

    /// <summary>
    /// Opens the window for a world still being made on another thread: the window and its graphics
    /// device come up meanwhile, and <see cref="Game.Run()"/> waits for the world before anything
    /// else uses it (<see cref="WorldAttached"/>). When making the world failed, Run returns without
    /// a frame and <see cref="WorldFault"/> says why.
    /// </summary>
    public DesktopHost(Task<World> world, DesktopHostOptions? options = null) : this(options)
    {
        _pendingWorld = world ?? throw new ArgumentNullException(nameof(world));
    }

    private DesktopHost(DesktopHostOptions? options)
    {
        _options = options ?? new DesktopHostOptions();
        _windowedSize = (_options.Width, _options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, _options.Width),
            PreferredBackBufferHeight = Math.Max(1, _options.Height),
            IsFullScreen = _options.FullScreen,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        IsMouseVisible = true;
        Window.Title = _options.Title;
        Window.AllowUserResizing = _options.AllowResizing;
        SkipUnchangedFrames = _options.SkipUnchangedFrames;
    }

    private void Attach(World world)
    {
        _world = world;
        world.Log.KeepEntries = false;
        _watchdog = new QuitWatchdog(world.Log);
        ApplyFrameRate();
    }

    /// <summary>The world the window runs. Made elsewhere, it is here from <see cref="WorldAttached"/> on.</summary>
    public World World => _world ?? throw new InvalidOperationException("The window's world is still being made; it is attached when the window starts running.");

    /// <summary>Whether the world is attached (a world still being made is not, until the window starts running).</summary>
    public bool HasWorld => _world is not null;

    /// <summary>Why the world given still being made never came; the window then closed before its first frame.</summary>
    public Exception? WorldFault { get; private set; }

    public GraphicsDeviceManager Graphics => _graphics;

    /// <summary>When set, gives each frame's length instead of the window's clock (a replay plays its recorded frames).</summary>
    public Func<float>? FrameSeconds { get; set; }

    /// <summary>Raised at the start of every update, before the world's frame begins: input sources sample here.</summary>
    public event Action<DesktopHost>? BeforeFrame;

    /// <summary>
    /// Raised once, at the start of the window's first update, with its world in place and the
    /// graphics device made, before the renderers are initialised and <see cref="Ready"/>: set the
    /// world's side of the window up here when the world was still being made.
    /// </summary>
    public event Action<DesktopHost>? WorldAttached;

    /// <summary>Raised once, in the window's first update before its first frame: the graphics device exists and the renderers are initialised.</summary>
    public event Action<DesktopHost>? Ready;

    /// <summary>Raised after every frame that reached the screen: painted, or skipped because the window already shows it.</summary>
    public event Action<DesktopHost>? FrameShown;

    /// <summary>Whether the memory tidies the world asks for run (on unless a measurement turns them off).</summary>
    public bool TidiesMemory { get; set; } = true;

    /// <summary>Raised after a memory tidy the world asked for, with how long the collector paused.</summary>
    public event Action<DesktopHost, TimeSpan>? MemoryTidied;

    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Whether frames that would paint the picture already on screen are skipped; off paints every frame.</summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Frames painted and presented so far.</summary>
    public long FramesPainted { get; private set; }

    /// <summary>Frames painted because their drawing differed from the one on screen (the rest of those painted were asked for: uncovered, resized, captured).</summary>
    public long FramesChanged { get; private set; }

    /// <summary>Frames not painted because the window already showed them.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Paints the next frame whatever it holds.</summary>
    public void Repaint() => _exposure?.Invalidate();

    /// <summary>Adds a renderer; it draws after the world's draw phase, in the order added.</summary>
    public void AddRenderer(IWindowRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _renderers.Add(renderer);
        if (_deviceReady) renderer.Initialize(GraphicsDevice);
    }

    public IReadOnlyList<IWindowRenderer> Renderers => _renderers;

    /// <summary>Quits the way closing the window does: the world's quit hooks run, then the window closes. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Whether this display lets a window fill the screen (on X11, only with a window manager).</summary>
    public static bool CanGoFullScreen => WindowManagerCheck.CanGoFullScreen(out _);

    /// <summary>Switches full screen on or off; refused, with one warning, where the window cannot fill the screen.</summary>
    public void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen && !WindowManagerCheck.CanGoFullScreen(out var reason))
        {
            World.Log.Warning($"Full screen is not available: {reason}. The window stays at {World.Screen.Width}x{World.Screen.Height}.");
            return;
        }
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        if (_graphics.IsFullScreen)
        {
            // back to the same window size afterwards, resized or not
            _windowedSize = (World.Screen.Width, World.Screen.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = Math.Max(1, _windowedSize.width);
            _graphics.PreferredBackBufferHeight = Math.Max(1, _windowedSize.height);
        }
        _graphics.ApplyChanges();
        World.Screen.FullScreen = _graphics.IsFullScreen;
        UpdateScreenSize();
        World.Log.Info($"Full screen {(_graphics.IsFullScreen ? "on" : "off")}: {World.Screen.Width}x{World.Screen.Height}.");
    }

    // The world's side comes up in the window's first update rather than here: MonoGame starts its
    // frame clock just before that update and then waits out a whole frame before the next one, so
    // setting up there (the world awaited, the renderers, the first scene) costs the first painted
    // frame nothing as long as it fits in one frame.
    private bool StartWorld()
    {
        _started = true;
        if (_pendingWorld is { } pending)
        {
            _pendingWorld = null;
            try { Attach(pending.GetAwaiter().GetResult()); }
            catch (Exception e)
            {
                // nothing to run: the window closes before its first frame
                WorldFault = e;
                Exit();
                return false;
            }
        }
        WorldAttached?.Invoke(this);
        _exposure = new WindowExposure(World.Log);
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        // closing the launching terminal (SIGHUP) quits like the others: the record is saved
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // the first signal quits like closing the window; a second one ends the process at once
                    if (_quitRequested) return;
                    ctx.Cancel = true;
                    _quitRequested = true;
                    _watchdog?.Arm(ctx.Signal);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }

        _capture = World.Module<ScreenCapture>();
        _captureTarget = new CaptureTarget(GraphicsDevice);
        _capture.Backend = _captureTarget;
        _capture.TakeAtEndOfFrame = false;
        World.Screen.FullScreen = _graphics.IsFullScreen;
        UpdateScreenSize();
        foreach (var r in _renderers) r.Initialize(GraphicsDevice);
        _deviceReady = true;
        Ready?.Invoke(this);
        return true;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != bounds.Width || pp.BackBufferHeight != bounds.Height)
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        UpdateScreenSize();
        Repaint();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        World.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_started && !StartWorld()) return;
        if (_world is null) return; // closing: the world never came
        if (_quitRequested || World.HasQuit)
        {
            QuitAndExit();
            return;
        }
        // a frame whose update ran but was never drawn (the loop caught up) is closed first
        if (_frameOpen) CloseFrame();

        HandleFullScreenKey();
        ApplyFrameRate();
        try { BeforeFrame?.Invoke(this); }
        catch (Exception e) { World.Log.Exception(e); }
        if (_quitRequested)
        {
            QuitAndExit();
            return;
        }

        float seconds = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (FrameSeconds is { } given)
        {
            try { seconds = given(); }
            catch (Exception e) { World.Log.Exception(e); }
        }
        World.BeginFrame(seconds);
        World.RunUpdate();
        _frameOpen = true;
        base.Update(gameTime);
    }

    // the world's draw phase runs here, so a frame that would paint what is already on screen can
    // be dropped before MonoGame draws and presents it
    protected override bool BeginDraw()
    {
        if (!_frameOpen) return false;
        _frameOpen = false;
        World.RunDraw();
        if (!base.BeginDraw())
        {
            EndWorldFrame();
            return false;
        }
        if (NeedsPaint()) return true;
        FramesSkipped++;
        foreach (var r in _renderers)
        {
            try { r.FrameSkipped(World); }
            catch (Exception e) { World.Log.Exception(e, r); }
        }
        EndWorldFrame();
        Shown();
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        Paint();
        EndWorldFrame();
        base.Draw(gameTime);
        Shown();
    }

    private bool NeedsPaint()
    {
        if (!SkipUnchangedFrames) return true;
        // taken every frame, so an uncovering seen while painting anyway is not kept for later
        bool forced = _exposure?.TakeStale() ?? false;
        forced |= (_capture?.PendingCount ?? 0) > 0;
        foreach (var r in _renderers) forced |= r.NeedsRepaint(World);
        var pp = GraphicsDevice.PresentationParameters;
        if (!_onScreen.Matches(World.DrawList, pp.BackBufferWidth, pp.BackBufferHeight))
        {
            FramesChanged++;
            return true;
        }
        return forced;
    }

    private void Paint()
    {
        if (_capture is { PendingCount: > 0 } && _captureTarget is not null) DrawForCapture(_captureTarget);
        GraphicsDevice.Clear(ToXna(World.DrawList.ClearColor));
        foreach (var r in _renderers)
        {
            try { r.Render(World, GraphicsDevice); }
            catch (Exception e) { World.Log.Exception(e, r); }
        }
        _capture?.TakePending();
        FramesPainted++;
        if (!SkipUnchangedFrames) return;
        var pp = GraphicsDevice.PresentationParameters;
        _onScreen.Keep(World.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void Shown()
    {
        try { FrameShown?.Invoke(this); }
        catch (Exception e) { World.Log.Exception(e); }
    }

    // the world's frame ends; a memory tidy it asked for runs now, between the frame that swapped
    // a level and the next
    private void EndWorldFrame()
    {
        World.EndFrame();
        if (!World.TakeMemoryTidyRequest() || !TidiesMemory) return;
        var pause = MemoryTidy.Run();
        try { MemoryTidied?.Invoke(this, pause); }
        catch (Exception e) { World.Log.Exception(e); }
    }

    // a frame whose update ran but that was never drawn (the loop caught up)
    private void CloseFrame()
    {
        _frameOpen = false;
        World.RunDraw();
        EndWorldFrame();
    }

    private void DrawForCapture(CaptureTarget target)
    {
        target.Begin();
        try
        {
            GraphicsDevice.Clear(ToXna(World.DrawList.ClearColor));
            foreach (var r in _renderers)
            {
                try { r.RenderForCapture(World, GraphicsDevice); }
                catch (Exception e) { World.Log.Exception(e, r); }
            }
        }
        finally { target.End(); }
    }

    // key events, not polling: a quick press and release within one frame still counts
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (e.Key != Keys.F11 || _fullScreenKeyDown) return; // held keys repeat
        _fullScreenKeyDown = true;
        _fullScreenToggles++;
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F11) _fullScreenKeyDown = false;
    }

    private void HandleFullScreenKey()
    {
        for (; _fullScreenToggles > 0; _fullScreenToggles--) ToggleFullScreen();
    }

    private void ApplyFrameRate()
    {
        int fps = World.Time.TargetFrameRate;
        if (fps <= 0) fps = 60;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        Repaint();
        if (_world is null || !World.IsPaused) return;
        World.Log.Info("Window focused: the game resumes.");
        World.SetPaused(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (_world is null || !_options.PauseOnFocusLoss || World.IsPaused || World.HasQuit) return;
        World.Log.Info("Window lost focus: the game pauses.");
        World.SetPaused(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // closing the window is the app's quit
        _world?.Quit();
        base.OnExiting(sender, args);
    }

    private void QuitAndExit()
    {
        World.Quit();
        // the quit hooks ran (the record is saved): what is left is closing the window
        _watchdog?.StandDown();
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _exposure?.Dispose();
            _exposure = null;
            if (FramesPainted + FramesSkipped > 0)
                World.Log.Info($"Window: {FramesPainted} frames painted, {FramesSkipped} skipped as unchanged.");
            foreach (var s in _signals) s.Dispose();
            _signals.Clear();
            _watchdog?.Dispose();
            foreach (var r in _renderers)
            {
                try { r.Dispose(); }
                catch (Exception e) { _world?.Log.Exception(e, r); }
            }
            _renderers.Clear();
            if (_capture is not null)
            {
                // the world may outlive its window
                _capture.Backend = new HeadlessCaptureBackend();
                _capture.TakeAtEndOfFrame = true;
            }
            _captureTarget?.Dispose();
            _captureTarget = null;
        }
        base.Dispose(disposing);
    }

    internal static XnaColor ToXna(Color c) => new(new Microsoft.Xna.Framework.Vector4(
        Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f)));
}
