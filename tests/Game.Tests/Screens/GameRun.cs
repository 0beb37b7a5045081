using Brevanto;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Vamdra.Ads;
using Vamdra.Sdk.Analytics;
using Vamdra.Tracking;

namespace Game.Tests.Screens;

/// <summary>
/// The whole game on the headless host, from its first scene, with its data and pictures folders
/// in a temp folder. Every analytics event is also written down in <see cref="Events"/>.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly string _folder;

    /// <param name="levels">When set, the catalogue is that many copies of the demo level, each with an icon of its own.</param>
    /// <param name="fakeAds">Interstitials are skipped and rewards granted at once, as the ad manager's fakes do.</param>
    public GameRun(int seed = 7, IReadOnlyDictionary<string, string>? settings = null, int width = 540, int height = 960,
        int? levels = 5, bool fakeAds = true)
    {
        _folder = Directory.CreateTempSubdirectory("brevanto-screens-").FullName;
        var all = new Dictionary<string, string>
        {
            [Engine.Gallery.Gallery.FolderSetting] = PicturesFolder,
        };
        if (settings is not null) foreach (var (k, v) in settings) all[k] = v;
        var world = GameWorld.Create(new GameOptions
        {
            DataDir = DataFolder,
            Seed = seed,
            Mute = true,
            Environment = new Dictionary<string, string>(),
            Settings = all,
        });
        world.Screen.SetSize(width, height);
        Host = new HeadlessHost(world);
        world.Scenes.Loaded += index =>
        {
            if (index != GameScenes.Game) return;
            using var scope = world.Enter();
            if (levels is int n && GameManager.Instance is { } game) game.gameData = Catalogue(world, n);
            if (AdManager.Instance is { } ads) ads.OnFake(false, fakeAds, false, fakeAds);
        };
        GameWorld.Start(world);
        // the first scene fills in once its first frame is drawn; these frames take no time
        Host.FrameSeconds = 0f;
        Host.Frames(2);
        Host.FrameSeconds = 1f / 60f;
        Host.Run(() => TrackingManager.trackers?.Add(Events));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public EventRecorder Events { get; } = new();
    public string DataFolder => Path.Combine(_folder, "data");
    public string PicturesFolder => Path.Combine(_folder, "pictures");

    /// <summary>Copies of the demo level, each with its own one-pixel icon named "icon N".</summary>
    private static LevelCollection Catalogue(World world, int count)
    {
        var template = world.Module<ContentLibrary>().LoadTemplate("levels/demo.yaml").GetComponent<LevelManager>()!;
        var entries = new List<LevelInfo>();
        for (int i = 0; i < count; i++)
        {
            var icon = new Sprite($"icon {i}", new Texture($"icon {i}", 1, 1, [(byte)(i * 40), 200, 100, 255]));
            entries.Add(new LevelInfo { levelPrefab = template, levelIcon = icon, path = $"demo {i}" });
        }
        return new LevelCollection(entries);
    }

    public GameManager Game => Run(() => GameManager.Instance!);
    public UIManager Ui => Run(() => UIManager.Instance!);

    /// <summary>Runs the loading scene out; the home screen is open.</summary>
    public GameRun ToHome()
    {
        Host.Seconds(5.3f);
        if (!Run(() => UIManager.Instance?.homePanel?.IsVisible() ?? false)) throw new InvalidOperationException("The home screen did not open.");
        Host.Seconds(0.3f);
        return this;
    }

    /// <summary>The numbers of the catalogue's levels that have a level built for them, in catalogue order.</summary>
    public int[] AuthoredLevels() => Run(() => GameManager.Instance!.gameData!.levelInfo
        .Where(i => i.levelPrefab is not null).Select(i => i.levelPrefab!.levelId + 1).ToArray());

    /// <summary>Starts level <paramref name="number"/> afresh: the last level goes first, so nothing of it is left in the new level's first frames.</summary>
    public void StartAfresh(int number)
    {
        Run(() => GameManager.Instance!.DestroyLevelCurrent());
        Host.Frames(1);
        Assert.True(Run(() => GameManager.Instance!.StartAuthoredLevel(number)), $"level {number} did not start");
    }

    /// <summary>Finishes the running level as the level's own mechanics would.</summary>
    public void Finish(bool win) => Run(() => GameManager.Instance!.levelManager!.OnFinishLevel(win));

    /// <summary>The running level, or null.</summary>
    public LevelManager? Level => Run(() => GameManager.Instance?.levelManager is { } l && l.IsAlive() ? l : null);

    public T Run<T>(Func<T> f) => Host.Run(f);
    public void Run(Action a) => Host.Run(a);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>An analytics back-end that writes each event down as "name param=value ...".</summary>
internal sealed class EventRecorder : ITracker
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public int Count(string line) => _lines.Count(l => l == line);

    public void Clear() => _lines.Clear();

    private void Add(string name, params (string key, object value)[] ps)
        => _lines.Add(ps.Length == 0 ? name : name + " " + string.Join(" ", ps.Select(p => $"{p.key}={p.value}")));

    public void Init() { }
    public void TrackScreen(string screen) => Add("screen", ("name", screen));
    public void TrackEvent(string e) => Add(e);
    public void TrackEvent(string e, string p, string v) => Add(e, (p, v));
    public void TrackEvent(string e, string p, int v) => Add(e, (p, v));
    public void TrackEvent(string e, string p1, string v1, string p2, string v2) => Add(e, (p1, v1), (p2, v2));
    public void TrackEvent(string e, string p1, string v1, string p2, int v2) => Add(e, (p1, v1), (p2, v2));
    public void TrackEvent(string e, string p1, int v1, string p2, int v2) => Add(e, (p1, v1), (p2, v2));
    public void TrackEvent(string e, string p1, string v1, string p2, float v2) => Add(e, (p1, v1), (p2, v2));
    public void TrackEvent(string e, string p1, string v1, string p2, string v2, string p3, string v3) => Add(e, (p1, v1), (p2, v2), (p3, v3));
    public void TrackEvent(string e, IReadOnlyList<AnalyticsParameter> parameters) => Add(e, parameters.Select(p => (p.Name, (object)p.ToString())).ToArray());
    public void TrackEvent(string e, string p1, string v1, string p2, string v2, string p3, int v3) => Add(e, (p1, v1), (p2, v2), (p3, v3));
    public void TrackUserProperty(string name, string value) { }
    public void SetCollectDataEnabled(bool isEnabled) { }
    public void TrackLevelStart(int level) => Add("level_start", ("level", level));
    public void TrackLevelCompleted(int level, int playTime) => Add("level_complete", ("level", level));
    public void TrackLevelFail(int level, int playTime) => Add("fail_level", ("level", level), ("play_time", playTime));
}
