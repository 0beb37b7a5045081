using Brevanto;
using Engine;
using Engine.Hosting;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>
/// The whole game on the headless host with its real catalogue, opened on one level the way
/// --level N opens it: the home screen closes and the level starts as a chosen level. The log is
/// switched back on once the game scene has switched it off, so the level's lines show.
/// </summary>
internal sealed class LevelRun : LevelPlay, IDisposable
{
    private readonly GameRun _run;

    public LevelRun(int levelNumber, int seed = 7) : base(levelNumber)
    {
        _run = new GameRun(seed, levels: null);
        Assert.True(Host.RunUntil(() => UIManager.Instance?.homePanel?.IsVisible() == true, 10f), "the home screen never opened");
        World.Log.Enabled = true;
        Level = _run.Run(() =>
        {
            var game = GameManager.Instance!;
            Assert.True(game.StartAuthoredLevel(levelNumber),
                $"level {levelNumber} did not start: " + string.Join(" / ", World.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
            return game.levelManager!;
        });
        // the home screen fades out first; until then it takes the touches, as it does for a player
        Assert.True(UntilUncovered(2f), "the interface still covers the level");
    }

    public HeadlessHost Host => _run.Host;
    public override World World => _run.World;
    public EventRecorder Events => _run.Events;

    public override T Run<T>(Func<T> f) => _run.Run(f);
    public override void Frames(int count) => Host.Frames(count);

    public int Logged(string message) => World.Log.Entries.Count(e => e.Message == message);

    public bool WinShown => Run(() => UIManager.Instance!.winPanel!.IsVisible());
    public bool LoseShown => Run(() => UIManager.Instance!.losePanel!.IsVisible());

    public int FailEvents => Events.Lines.Count(l => l.StartsWith("fail_level ", StringComparison.Ordinal));
    public int FailEventsForThisLevel => Events.Count($"fail_level level={Number} play_time=0");

    public void Dispose() => _run.Dispose();
}
