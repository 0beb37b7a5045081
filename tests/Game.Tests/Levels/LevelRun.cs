using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>
/// The whole game on the headless host, opened on one level as the level list opens it: the home
/// screen closes and the game manager starts the level at its play-order position as a chosen level.
/// The log is switched back on once the game scene has switched it off, so the level's lines show.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly GameRun _run;

    public LevelRun(int levelNumber, int seed = 7)
    {
        Number = levelNumber;
        _run = new GameRun(seed);
        Assert.True(Host.RunUntil(() => UIManager.Instance?.homePanel?.IsVisible() == true, 10f), "the home screen never opened");
        World.Log.Enabled = true;
        Level = _run.Run(() =>
        {
            var game = GameManager.Instance!;
            int position = game.gameDataFinal!.levelInfo.FindIndex(i => i.levelPrefab!.levelId == levelNumber - 1);
            Assert.True(position >= 0, $"level {levelNumber} is not in the catalogue");
            UIManager.Instance!.homePanel!.Close();
            game.CurrentLevel = position;
            game.StartGame(position, false);
            return game.levelManager!;
        });
        // the home screen fades out first; until then it takes the touches, as it does for a player
        Assert.True(Host.RunUntil(() => !Fingers.IsOverGui(new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f)), 2f),
            "the interface still covers the level");
    }

    public int Number { get; }
    public LevelManager Level { get; }
    public HeadlessHost Host => _run.Host;
    public World World => _run.World;
    public EventRecorder Events => _run.Events;

    public T Run<T>(Func<T> f) => _run.Run(f);
    public void Run(Action a) => _run.Run(a);

    public T Controller<T>() where T : LevelManager => Assert.IsType<T>(Level);

    /// <summary>An object of the running level by its path under the level's root ("Cups/Cup0").</summary>
    public Transform Find(string path) => Run(() => Level.Transform.Find(path)) ?? throw new InvalidOperationException($"no {path} in level {Number}");

    public Vector3 PositionOf(string path) => Run(() => Find(path).Position);

    public void Tap(Vector3 world) => Host.Tap(world);
    public void Tap(string path) => Tap(PositionOf(path));

    /// <summary>Runs frames until the condition holds, checked after each frame; false when the time ran out first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds) => Host.RunUntil(() => condition(), maxSeconds);

    public bool Playing => Run(() => Level.IsAlive() && Level.levelState == LevelState.Playing);

    public int Logged(string message) => World.Log.Entries.Count(e => e.Message == message);

    public bool WinShown => Run(() => UIManager.Instance!.winPanel!.IsVisible());
    public bool LoseShown => Run(() => UIManager.Instance!.losePanel!.IsVisible());

    public int FailEvents => Events.Lines.Count(l => l.StartsWith("fail_level ", StringComparison.Ordinal));
    public int FailEventsForThisLevel => Events.Count($"fail_level level={Number} play_time=0");

    public void Dispose() => _run.Dispose();
}
