using System.Collections;
using Engine;
using Engine.Capture;
using Engine.Rendering;
using Engine.Routines;
using Vamdra.Tracking;

namespace Brevanto;

/// <summary>
/// The controller on the root of every level template. The game manager creates the level and calls
/// <see cref="OnStartLevel"/>; from then on the time limit counts down each frame and shows on the
/// HUD, and the level ends exactly once through <see cref="OnFinishLevel"/>: a win opens the win
/// screen with a screenshot of the final scene, a failure opens the lose screen and reports it.
/// Subclasses add their mechanics in the virtual hooks; per-frame work goes in <see cref="OnUpdate"/>.
/// </summary>
public abstract class LevelManager : Behaviour
{
    /// <summary>Seconds from the deciding frame's capture request to the win screen.</summary>
    public const float CaptureDelay = 0.3f;

    /// <summary>Seconds between the capture and the win screen.</summary>
    public const float WinScreenDelay = 0.8f;

    public const string ScreenshotFileName = "/screenshot.png";

    /// <summary>The level's position in the play order; set by the game manager.</summary>
    [NonSerialized] public int levelIndex = -1;

    /// <summary>Time limit in seconds.</summary>
    public float limitTime = 30f;

    /// <summary>The level's authored id; the failure event reports it + 1.</summary>
    public int levelId;

    /// <summary>Seconds from a win to the start of the win-screen sequence.</summary>
    public float timeShowWin = 0.5f;

    /// <summary>Seconds from a failure to the lose screen.</summary>
    public float timeShowLose = 0.5f;

    /// <summary>The screenshot's file name, appended to the persistent data folder.</summary>
    public readonly string screenshotName = ScreenshotFileName;

    /// <summary>Seconds left.</summary>
    [NonSerialized] public float currentTime = 30f;

    [NonSerialized] public LevelState levelState = LevelState.Playing;

    [NonSerialized] private bool _finishing;
    [NonSerialized] private bool _tinted;
    [NonSerialized] private LevelScope? _scope;

    public int Id => levelId;

    /// <summary>
    /// What the level holds while it plays (finger listeners, looping sounds, tweens, its token).
    /// Released right after the win or fail reaction, and once more when the level object is destroyed.
    /// </summary>
    protected LevelScope Scope => _scope ??= NewScope();

    /// <summary>
    /// Whether the controller is listening for a held finger moving now (its control is a finger
    /// held and slid), so key play holds the finger down rather than tapping.
    /// </summary>
    internal bool FollowsHeldFinger => _scope is { IsDisposed: false, FollowsHeldFinger: true };

    private LevelScope NewScope()
    {
        var scope = new LevelScope();
        // the destroy token, not a destroy hook: a controller that writes its own hook still lets go
        DestroyCancellationToken.Register(static s => ((LevelScope)s!).Dispose(), scope);
        return scope;
    }

    /// <summary>Gives the level's art the lose tint, each renderer through its own material.</summary>
    protected void TintLevel(SpriteRenderer?[]? renderers, Color color) => LoseTint.Apply(this, renderers, color);

    /// <summary>Noted by the lose tint, so a lost level that tinted itself is not tinted again.</summary>
    internal void MarkTinted() => _tinted = true;

    /// <summary>
    /// A loss that tinted nothing and leaves no tint for later gets the scene tint at once, so
    /// every level darkens the same way when it is lost.
    /// </summary>
    private void TintIfNothingWill()
    {
        if (_tinted) return;
        foreach (var later in GameObject.GetComponentsInChildren<ITintsLater>(includeInactive: true))
            if (later.TintsLater) return;
        LoseTint.ApplyScene(this, LoseTint.Default);
    }

    /// <summary>Where the win screenshot of the current world is written.</summary>
    public static string ScreenshotPath => ScreenshotPathIn(World.Current);

    public static string ScreenshotPathIn(World world) => world.Paths.PersistentDataPath + ScreenshotFileName;

    /// <summary>Begins play: the full time limit, playing again.</summary>
    public virtual void OnStartLevel()
    {
        Log.Info("Start Level");
        levelState = LevelState.Playing;
        currentTime = limitTime;
        _tinted = false;
        BackdropFill.Extend(this);
    }

    /// <summary>The one way a level ends; every call after the first is ignored.</summary>
    public virtual void OnFinishLevel(bool Win)
    {
        if (levelState == LevelState.Finished || _finishing) return;
        // a reaction that ends the level again, or fails, still leaves exactly one finish
        _finishing = true;
        try
        {
            if (Win)
            {
                OnWinLevel();
                if (GetComponent<WinPayoff>() is { } payoff) payoff.Play();
            }
            else
            {
                OnFailLevel();
                TintIfNothingWill();
            }
        }
        finally
        {
            levelState = LevelState.Finished;
            _finishing = false;
            _scope?.Release();
        }
    }

    /// <summary>Reaction to a win; overrides call this to schedule the win screen.</summary>
    public virtual void OnWinLevel()
    {
        Log.Info("Win Level");
        Invoke(nameof(ShowWinUI), timeShowWin);
    }

    /// <summary>Reaction to a failure; overrides call this to schedule the lose screen and report the failure.</summary>
    public virtual void OnFailLevel()
    {
        Log.Info("Fail Level");
        Invoke(nameof(ShowLoseUI), timeShowLose);
        TrackingManager.TrackLevelFail(levelId + 1, 0);
    }

    /// <summary>Per-frame work of the level while it plays.</summary>
    protected virtual void OnUpdate() { }

    protected sealed override void Update()
    {
        if (levelState != LevelState.Playing) return;
        currentTime -= Time.DeltaTime;
        UIManager.Instance?.inGamePanel?.DisplayTime(MathF.Max(0f, currentTime));
        if (currentTime <= 0f) OnFinishLevel(false);
        OnUpdate();
    }

    private void ShowWinUI()
    {
        UIManager.Instance?.inGamePanel?.Close();
        StartCoroutine(CaptureAndShowWin());
    }

    private IEnumerator CaptureAndShowWin()
    {
        yield return new WaitForSeconds(CaptureDelay);
        CaptureScreenshot();
        yield return new WaitForSeconds(WinScreenDelay);
        var screens = UIManager.Instance;
        screens?.inGamePanel?.OffWebCam();
        screens?.winPanel?.SetInfo();
    }

    /// <summary>Asks for the frame as drawn at the end of this one; a host that draws no picture takes none.</summary>
    private void CaptureScreenshot()
    {
        var world = GameObject.World ?? World.Current;
        var capture = world.Module<ScreenCapture>();
        if (!capture.Backend.RendersScene)
        {
            Log.Info("No screenshot: nothing is drawn here.");
            return;
        }
        var path = world.Paths.PersistentDataPath + screenshotName;
        // the capture logs its own failure; the win screen then keeps the previous picture
        capture.RequestFile(path).ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    private void ShowLoseUI() => UIManager.Instance?.losePanel?.SetInfo();
}
