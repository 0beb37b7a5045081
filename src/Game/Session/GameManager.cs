using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Vamdra.Core.Runtime.Singleton;
using Vamdra.Tracking;

namespace Brevanto;

/// <summary>
/// The session: the player record, the level catalogue and this visit's play order, the one running
/// level, and the operations behind the screens' buttons (start, next, play again, skip, leave).
/// Plays the tap effect at every tap and saves the record when the app is paused or quits.
/// Placed in the game scene.
/// </summary>
public class GameManager : Singleton<GameManager>, IAudioSwitches
{
    public GameConfig GameConfig = new();

    /// <summary>The authored catalogue; read from <see cref="catalogue"/> when not set.</summary>
    public LevelCollection? gameData;

    /// <summary>Content path of the catalogue file.</summary>
    public string catalogue = LevelCatalogue.DefaultPath;

    /// <summary>This visit's play order, built by <see cref="SetData"/>.</summary>
    [NonSerialized] public LevelCollection? gameDataFinal;

    /// <summary>Holds the tap effect (a particle burst on the screen-space interface).</summary>
    public GameObject? tapFx;

    [NonSerialized] public bool isChallenge;

    [NonSerialized] public UserData userData = new();

    /// <summary>The running level, or a destroyed one.</summary>
    [NonSerialized] public LevelManager? levelManager;

    [NonSerialized] private Action<Finger>? _onTap;
    [NonSerialized] private Action<TemplateLoadResult>? _onReload;

    public int CurrentLevel { get => userData.currentLevel; set => userData.currentLevel = value; }

    public string NameMusic { get => userData.nameMusic ?? ""; set => userData.nameMusic = value; }

    public bool isMusic { get => userData.Music == 1; set => userData.Music = value ? 1 : 0; }

    public bool isSound { get => userData.Sound == 1; set => userData.Sound = value ? 1 : 0; }

    public bool isTapTic { get => userData.Haptic == 1; set => userData.Haptic = value ? 1 : 0; }

    /// <summary>Whether a level is running (created and not destroyed).</summary>
    public bool HasLevel => levelManager.IsAlive();

    public override void Init()
    {
        userData = SaveSystemGame.LoadDataPlayer() ?? new UserData { AppVersion = GameWorld.AppVersion, currentLevel = 0 };
        gameData ??= LevelCatalogue.Load(World.Current, catalogue);
        GameConfig.GetRemoteConfig();
    }

    protected override void Start()
    {
        var launch = World.Current.Statics<SessionLaunch>();
        if (launch.Level is not { } number) return;
        launch.Level = null;
        StartCoroutine(StartAuthoredLevelAfterHome(number));
    }

    // the screen registry opens the home screen on the scene's first frame; the level replaces it on the next
    private System.Collections.IEnumerator StartAuthoredLevelAfterHome(int number)
    {
        yield return null;
        StartAuthoredLevel(number);
    }

    /// <summary>
    /// Starts the catalogue's level <paramref name="number"/> (1 is the first authored level) as a chosen
    /// level, at its position in this visit's play order, as the level list would.
    /// </summary>
    public bool StartAuthoredLevel(int number)
    {
        var authored = gameData?.levelInfo ?? [];
        // level n carries id n - 1; while the catalogue still has gaps, its position can differ
        var entry = authored.Find(i => i.levelPrefab?.levelId == number - 1);
        if (entry is null)
        {
            // the numbers have gaps while levels are still being made: name them rather than a range
            var numbers = string.Join(", ", authored.Where(i => i.levelPrefab is not null).Select(i => i.levelPrefab!.levelId + 1));
            Log.Error($"There is no level {number}: the catalogue holds {authored.Count} levels ({numbers}).");
            return false;
        }
        int position = PlayOrder.levelInfo.IndexOf(entry);
        if (position < 0)
        {
            Log.Error($"Level {number} is not in this visit's play order.");
            return false;
        }
        UIManager.Instance?.homePanel?.Close();
        CurrentLevel = position;
        StartGame(position, false);
        return true;
    }

    /// <summary>
    /// Leaves whatever is on screen for the catalogue's level <paramref name="number"/> as a chosen
    /// level (an advertisement's Play): the running level goes, the screens over it close.
    /// </summary>
    public bool OpenChosenLevel(int number)
    {
        if (UIManager.Instance is { } screens)
        {
            if (screens.winPanel.IsAlive()) screens.winPanel.Close();
            if (screens.losePanel.IsAlive()) screens.losePanel.Close();
            if (screens.listGamePanel.IsAlive()) screens.listGamePanel.Hide();
            if (screens.settingPanel.IsAlive()) screens.settingPanel.Hide();
        }
        DestroyLevelCurrent();
        return StartAuthoredLevel(number);
    }

    protected override void OnEnable()
    {
        _onTap ??= OnFingerTap;
        Fingers.OnFingerTap += _onTap;
        _onReload ??= OnTemplateReloaded;
        World.Current.Module<ContentLibrary>().TemplateReloaded += _onReload;
    }

    protected override void OnDisable()
    {
        if (_onTap is not null) Fingers.OnFingerTap -= _onTap;
        if (_onReload is not null && World.CurrentOrNull?.TryGetModule<ContentLibrary>(out var library) == true) library.TemplateReloaded -= _onReload;
    }

    /// <summary>A level template edited while the game runs from the source tree: the next start of it uses the new version.</summary>
    private void OnTemplateReloaded(TemplateLoadResult result)
    {
        if (result.Template?.GetComponent<LevelManager>() is not { } controller) return;
        bool used = gameData?.ReplaceTemplate(result.Path, controller) == true;
        if (gameDataFinal is not null && gameDataFinal != gameData) used |= gameDataFinal.ReplaceTemplate(result.Path, controller);
        if (used) Log.Info($"Level {result.Path} reloaded: it starts in its new form from now on.");
    }

    // ---- play order ----

    /// <summary>
    /// Builds this visit's play order: the first authored level stays first, the next three are
    /// shuffled among themselves, and all later ones are shuffled behind them.
    /// </summary>
    public void SetData()
    {
        var entries = gameData?.levelInfo;
        if (entries is null || entries.Count <= 4) Log.Error("Insufficient levels to sort.");
        if (gameData is null || entries is null)
        {
            gameDataFinal = new LevelCollection();
            return;
        }
        if (entries.Count == 1)
        {
            gameDataFinal = gameData;
            return;
        }
        var random = World.Current.Random;
        var order = new List<LevelInfo>(entries.Count);
        if (entries.Count > 0) order.Add(entries[0]);
        order.AddRange(Shuffled(entries, 1, Math.Min(3, entries.Count - 1), random));
        order.AddRange(Shuffled(entries, 4, entries.Count - 4, random));
        gameDataFinal = new LevelCollection(order);
    }

    /// <summary>Entries [start, start + count) ordered by a random 31-bit key each (a stable sort).</summary>
    private static IEnumerable<LevelInfo> Shuffled(List<LevelInfo> entries, int start, int count, GameRandom random)
    {
        if (count <= 0) return [];
        var keyed = new List<(int Key, LevelInfo Info)>(count);
        for (int i = start; i < start + count; i++) keyed.Add((random.Range(0, int.MaxValue), entries[i]));
        return keyed.OrderBy(k => k.Key).Select(k => k.Info).ToList();
    }

    /// <summary>The play order, built on first use when the home screen has not built one yet.</summary>
    private LevelCollection PlayOrder
    {
        get
        {
            if (gameDataFinal is null) SetData();
            return gameDataFinal!;
        }
    }

    // ---- levels ----

    /// <summary>Creates the level at play-order position <paramref name="level"/> and sends the start event.</summary>
    public void StartGame(int level, bool challenge)
    {
        isChallenge = challenge;
        if (!CreateLevel(level)) return;
        Track(challenge ? FirebaseEventName.Challage_Level : FirebaseEventName.Choose_Level, level + 1);
    }

    /// <summary>Replaces the running level by the one at position <paramref name="level"/>; the mode stays, no event.</summary>
    public void LoadLevelNew(int level)
    {
        DestroyLevelCurrent();
        CreateLevel(level);
    }

    /// <summary>The challenge run's next position; after the last one the run ends on the home screen.</summary>
    public void NextLevel()
    {
        Log.Info("Next Level");
        if (CurrentLevel + 1 >= PlayOrder.Count)
        {
            DestroyLevelCurrent();
            Log.Info($"The run is complete after {PlayOrder.Count} levels: back to the home screen.");
            CurrentLevel = 0;
            UIManager.Instance?.homePanel?.SetInfo();
            return;
        }
        CurrentLevel += 1;
        LoadLevelNew(CurrentLevel);
        Track(FirebaseEventName.Challage_Level, CurrentLevel + 1);
    }

    /// <summary>The same position again, as a chosen level.</summary>
    public void OnPlayAgain()
    {
        isChallenge = false;
        LoadLevelNew(CurrentLevel);
        Track(FirebaseEventName.Choose_Level, CurrentLevel + 1);
    }

    /// <summary>Finishes the running level as won.</summary>
    public void Skip()
    {
        if (levelManager.IsAlive()) levelManager.OnFinishLevel(true);
    }

    /// <summary>
    /// Destroys the running level at the end of the frame; the pictures only it showed are let go,
    /// and the host tidies memory after that frame, where the swap already pauses the screen.
    /// </summary>
    public void DestroyLevelCurrent()
    {
        if (!levelManager.IsAlive()) return;
        SpriteResidency.ReleaseOnlyUsedBy(levelManager.GameObject);
        // out of play at once: the next level may start in this same frame, before the destruction,
        // and its physics step must not meet this level's colliders
        levelManager.GameObject.SetActive(false);
        EngineObject.Destroy(levelManager.GameObject);
        World.Current.RequestMemoryTidy();
    }

    private bool CreateLevel(int level)
    {
        var order = PlayOrder;
        if (level < 0 || level >= order.Count)
        {
            Log.Error($"There is no level at play-order position {level} ({order.Count} levels): back to the home screen.");
            UIManager.Instance?.homePanel?.SetInfo();
            return false;
        }
        var info = order.levelInfo[level];
        if (!info.levelPrefab.IsAlive())
        {
            Log.Error($"The level at play-order position {level} ({info}) has no template: back to the home screen.");
            UIManager.Instance?.homePanel?.SetInfo();
            return false;
        }
        var template = info.levelPrefab.GameObject;
        var go = EngineObject.Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
        levelManager = go.GetComponent<LevelManager>()!;
        levelManager.levelIndex = level;
        levelManager.OnStartLevel();
        UIManager.Instance?.inGamePanel?.SetInfo();
        return true;
    }

    private static void Track(string eventName, int level) => TrackingManager.TrackEvent(eventName, FirebaseParamater.level, level);

    // ---- saving and the tap effect ----

    /// <summary>Writes the player record.</summary>
    public void SaveData() => SaveSystemGame.SaveData(userData);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnApplicationQuit() => SaveData();

    private void OnFingerTap(Finger finger) => InstanceFx(new Vector3(finger.ScreenPosition, 0f));

    /// <summary>Plays the tap effect at a window point.</summary>
    public void InstanceFx(Vector3 position)
    {
        if (!tapFx.IsAlive()) return;
        tapFx.SetActive(true);
        var point = new Vector2(position.X, position.Y);
        if (tapFx.GetComponentInChildren<UIParticleBurst>() is { } burst) burst.PlayAt(point);
        else if (tapFx.GetComponent<UIRect>() is { } rect) rect.ScreenPosition = point;
        if (tapFx.GetComponentInChildren<TapRipple>() is { } ripple) ripple.PlayAt(point);
    }
}
