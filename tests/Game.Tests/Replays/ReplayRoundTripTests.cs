/*
 * Checks that a recorded run can be played back to the same result. Each test plays a level
 * through RecordedLevelRun, quits and disposes it so that its files are complete, then reads the
 * recording and plays it in a new world with its own data folder. One test looks only at the win
 * screen of a run played by keys; the other also compares what both runs left on disk.
 */
using Brevanto;
using Engine.Replays;
using Game.Tests.Levels;

namespace Game.Tests.Replays;

/// <summary>
/// A bot's run recorded as it plays, then replayed in a fresh data folder: the same win, the same
/// save file bytes and the same analytics events, in order, with the same parameters.
/// </summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brevanto-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_run_played_by_keys_replays_to_the_same_win()
    {
        var path = Path.Combine(_folder, "keys.replay");
        using (var run = new RecordedLevelRun(1, Path.Combine(_folder, "recorded"), path))
        {
            Assert.True(run.Until(() => MathF.Abs(run.PositionOf("Bar/Marker").X - run.PositionOf("Bar/Zone").X) < 0.1f, 10f));
            // Presses the game key instead of tapping, so the recording has to carry the win as a
            // key event.
            run.Run(() => run.World.Module<Engine.Input.KeyInput>().Press(Engine.Input.GameKey.Press));
            Assert.True(run.Until(() => run.WinShown, 4f), "Space on the beat did not win");
            run.Quit();
        }
        var replay = ReplayReader.ReadFile(path);
        // Without a finger press in the recording, only the recorded key can win the replay.
        Assert.DoesNotContain(replay.Events, e => e.Kind == ReplayEventKind.Down);
        // A separate folder keeps the first run's save from reaching the replay.
        using var world = GameReplay.CreateWorld(replay, Path.Combine(_folder, "replayed"), environment: RecordedLevelRun.NoEnvironment);
        GameReplay.PlayHeadless(world, replay);
        using (world.Enter()) Assert.True(UIManager.Instance!.winPanel!.IsVisible(), "the replayed keys did not win");
    }

    [Theory]
    [InlineData(1)]    // a timed tap
    [InlineData(11)]   // cups shuffled by the seeded random
    [InlineData(36)]   // a held, moving finger
    public void A_recorded_run_replays_to_the_same_win_save_and_events(int level)
    {
        var path = Path.Combine(_folder, "run.replay");
        var recorded = Path.Combine(_folder, "recorded");
        using (var run = new RecordedLevelRun(level, recorded, path))
        {
            LevelBots.For(level).Win(run);
            Assert.True(run.Until(() => run.WinShown, 4f), "the bot did not win");
            run.Seconds(1f);
            run.Quit();
        }
        // Read after the using block, when the recorded run has quit and its host is closed.
        var expected = ReplayOutcome.Read(recorded);

        var replay = ReplayReader.ReadFile(path);
        Assert.True(replay.Finished);
        var replayed = Path.Combine(_folder, "replayed");
        bool won;
        using (var world = GameReplay.CreateWorld(replay, replayed, environment: RecordedLevelRun.NoEnvironment))
        {
            GameReplay.PlayHeadless(world, replay);
            Assert.True(world.HasQuit);
            // The replay must stop on the very frame where the recording ended, not merely reach
            // the same screen.
            Assert.Equal(replay.LastFrame, world.Time.FrameCount);
            // The panel is read while the world still exists, but the result is asserted after the
            // world is disposed.
            using (world.Enter()) won = UIManager.Instance!.winPanel!.IsVisible();
        }
        Assert.True(won, "the replay did not end on the win screen");
        var actual = ReplayOutcome.Read(replayed);
        Assert.Equal(expected.Save, actual.Save);
        // Makes sure there are events to compare, as two empty lists would also be equal.
        Assert.Contains(expected.Events, e => e.StartsWith("Choose_Level ", StringComparison.Ordinal));
        Assert.Equal(expected.Events, actual.Events);
    }
}
