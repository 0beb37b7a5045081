/*
 * Checks that a scene's timeline starts by itself through LevelAutoPlay, and how LevelPlayer's
 * Play and Cancel behave when called by hand. Intro, a 500 ms probe, is the whole script, and its
 * start and end counts show how far a run got.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Timelines;

public class TimelineRunnerTests
{
    private const string Scene = """
        name: Scene
        children:
          - name: Runner
            components:
              - TimelineGame: { startingAction: { ref: Scene/Runner/Intro } }
              - Games.LevelPlayer: { timelineGame: { ref: Scene/Runner } }
            children:
              - name: Intro
                components: [{ Probe: { ms: 500 } }]
          - name: Auto
            components: [Games.LevelAutoPlay]
        """;

    [Fact]
    public void The_auto_player_plays_the_scene_script_before_the_first_frame()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);
        var intro = Stage.Get<Probe>(root, "Runner/Intro");

        stage.Frames(1);
        Assert.Equal(1, stage.Count("timeline auth + Intro"));
        Assert.True(intro.IsExecuting);
        stage.Seconds(0.6f);
        Assert.True(intro.Completed);
    }

    [Fact]
    public void A_cancelled_timeline_played_again_ends_at_the_first_wait()
    {
        using var stage = new Stage();
        // Counter takes the auto player's place, so nothing but the test calls Play.
        var root = stage.Build(Scene.Replace("Games.LevelAutoPlay", "Counter"));
        var player = Stage.Get<Games.LevelPlayer>(root, "Runner");
        var intro = Stage.Get<Probe>(root, "Runner/Intro");

        var first = stage.Host.Run(player.Play);
        stage.Frames(2);
        stage.Host.Run(player.Cancel);
        stage.Frames(1);
        Assert.True(first.IsCompleted);

        var again = stage.Host.Run(player.Play);

        // No frame is stepped after the second Play, so it ends inside the call: Intro starts once
        // more, making starts 2, but its wait is cancelled at once and ends stays 0.
        Assert.True(again.IsCompleted);
        Assert.Equal(2, intro.starts);
        Assert.Equal(0, intro.ends);
        Assert.Equal(2, stage.Count("[Visual Action] Intro Probe canceled"));
    }

    [Fact]
    public void Without_a_level_player_the_auto_player_reports_it()
    {
        using var stage = new Stage();
        stage.Build("name: Scene\ncomponents: [Games.LevelAutoPlay]");

        stage.Frames(1);

        Assert.Contains(stage.Errors, e => e.Contains("no active LevelPlayer"));
    }
}
