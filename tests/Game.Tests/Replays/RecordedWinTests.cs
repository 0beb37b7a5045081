using Brevanto;
using Engine;
using Engine.Replays;
using Game.Tests.Levels;

namespace Game.Tests.Replays;

/// <summary>
/// Wins of a few levels recorded once and kept beside these tests: replaying each must still win,
/// so a change that breaks a level's trick (or the replay's exactness) shows at once. To record
/// them again after a deliberate change to one of these levels, run this test with the variable
/// BREVANTO_RECORD_WINS=1: the level bots play them and the files are rewritten.
/// </summary>
public sealed class RecordedWinTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brevanto-wins-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static string WinsFolder => Path.Combine(Path.GetDirectoryName(AppPaths.FindContentRoot())!, "tests", "Game.Tests", "Replays", "Wins");

    [Theory]
    // levels won by where things go, not by when or by the random source, so the kept files
    // survive changes elsewhere (timing levels are covered by the round trip tests of this build)
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(27)]
    [InlineData(43)]
    public void A_kept_recording_of_a_win_still_wins(int level)
    {
        var file = Path.Combine(WinsFolder, $"L_{level:000}{ReplayFormat.Extension}");
        if (Environment.GetEnvironmentVariable("BREVANTO_RECORD_WINS") == "1") RecordWin(level, file);

        var replay = ReplayReader.ReadFile(file);
        using var world = GameReplay.CreateWorld(replay, Path.Combine(_folder, "data"), environment: RecordedLevelRun.NoEnvironment);
        bool lost = false;
        GameReplay.PlayHeadless(world, replay);
        using (world.Enter())
        {
            lost = UIManager.Instance!.losePanel!.IsVisible();
            Assert.True(UIManager.Instance!.winPanel!.IsVisible(), $"the recorded win of level {level} no longer wins");
        }
        Assert.False(lost);
    }

    private void RecordWin(int level, string file)
    {
        Directory.CreateDirectory(WinsFolder);
        using var run = new RecordedLevelRun(level, Path.Combine(_folder, "recording"), file);
        // a margin before the first move, so a level that opens a little later still takes it
        run.Seconds(1f);
        LevelBots.For(level).Win(run);
        Assert.True(run.Until(() => run.WinShown, 4f), "the bot did not win");
        run.Seconds(0.5f);
        run.Quit();
    }
}
