using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Levels;

/// <summary>A bot plays the scripted demo level from its content files, as the window would.</summary>
public class FlowDemoTests
{
    [Fact]
    public void A_bot_wins_the_demo_level_after_a_missed_drop()
    {
        using var stage = new Stage();
        var scene = stage.Host.Run(() => stage.Library.InstantiateScene("levels/flowdemo_scene.yaml"));
        Assert.NotNull(scene);
        stage.Frames(1);
        var level = stage.Host.Run(() => EngineObject.FindObjectOfType<LevelManagerAction>()!);
        var root = level.Transform;
        var seed = root.Find("Seed")!;
        var home = seed.Position;
        Assert.Equal(1, stage.Count("Start Level"));

        // dropped beside the pot: the seed slides back home
        stage.Host.Drag(home, new Vector3(3, -1, 0), frames: 12);
        stage.Seconds(0.5f);
        Assert.Equal(home, seed.Position, new Drag.Vec3Comparer(1e-3f));
        Assert.True(seed.GameObject.ActiveSelf);

        // into the pot: the seed is planted, the sprout grows and the sun comes up
        stage.Host.Drag(home, root.Find("PotMouth")!.Position, frames: 12);
        stage.Seconds(0.8f);
        Assert.False(seed.GameObject.ActiveSelf);
        Assert.True(root.Find("Sprout")!.GameObject.ActiveSelf);
        Assert.True(root.Find("PromptSun")!.GameObject.ActiveSelf);
        Assert.Equal(LevelState.Playing, level.levelState);

        // a tap beside the sun does nothing; a tap on it blooms the flower and wins
        stage.Host.Tap(new Vector3(-3, 4, 0));
        stage.Seconds(0.3f);
        Assert.False(root.Find("Flower")!.GameObject.ActiveSelf);
        stage.Host.Tap(root.Find("SunArea")!.Position);
        stage.Seconds(1.5f);

        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.Equal(1, stage.Count("Win Level"));
        Assert.Equal(Vector3.One, root.Find("Flower")!.LocalScale, new Drag.Vec3Comparer(1e-3f));
        Assert.True(root.Find("PromptDone")!.GameObject.ActiveSelf);
        Assert.Empty(stage.Errors);
        Assert.Empty(stage.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Waiting_out_the_demo_level_fails_it_and_leaving_cancels_its_script()
    {
        using var stage = new Stage();
        stage.Host.Run(() => stage.Library.InstantiateScene("levels/flowdemo_scene.yaml"));
        stage.Frames(1);
        var level = stage.Host.Run(() => EngineObject.FindObjectOfType<LevelManagerAction>()!);

        stage.Seconds(31);
        Assert.Equal(1, stage.Count("Fail Level"));

        stage.Host.Run(() => EngineObject.Destroy(level.GameObject));
        stage.Seconds(0.5f);
        Assert.Equal(1, stage.Count("Play operation was cancelled."));
        Assert.Equal(0, stage.Count("Win Level"));
        Assert.Empty(stage.Errors);
    }
}
