/*
 * Plays a demo scene directly on a headless host with a script-reading bot, once to a win and once
 * to a loss, and judges the result by counting log messages and reading object states. SceneRun
 * gives the bot its LevelPlay: the constructor instantiates the scene, runs one frame and then
 * finds the LevelManager, so a run is ready once constructed. Disposing the run disposes its host.
 */
using Brevanto;
using Engine;
using Engine.Content;
using Engine.Hosting;

namespace Game.Tests.Levels;

/// <summary>The script-reading bot on the scripted demo scene, outside the game manager.</summary>
public sealed class ScriptBotTests
{
    [Fact]
    public void The_bot_plants_the_seed_taps_the_sun_and_wins()
    {
        using var run = new SceneRun("levels/flowdemo_scene.yaml");
        new ScriptBot().Win(run);

        Assert.Equal(1, run.Logged("Win Level"));
        Assert.Equal(0, run.Logged("Fail Level"));
        Assert.True(run.Run(() => run.Find("Flower").GameObject.ActiveSelf));
        // a quick player's pace: well inside the time limit
        Assert.True(run.Run(() => run.Level.currentTime) > 25f);
    }

    [Fact]
    public void A_wrong_drop_sends_the_seed_back_and_the_clock_then_loses()
    {
        using var run = new SceneRun("levels/flowdemo_scene.yaml");
        var home = run.PositionOf("Seed");
        new ScriptBot().WrongMove(run);

        Assert.Equal(home, run.PositionOf("Seed"));
        Assert.False(run.Run(() => run.Find("Sprout").GameObject.ActiveSelf));
        Assert.Equal(1, run.Logged("Fail Level"));
        Assert.Equal(0, run.Logged("Win Level"));
    }
}

/// <summary>A content scene played on the headless host, its level started by the scene itself.</summary>
internal sealed class SceneRun : LevelPlay, IDisposable
{
    /// <summary>
    /// Static, so the content types are registered once and the same registry serves each run.
    /// </summary>
    private static readonly ComponentRegistry Registry = GameContent.Register(ComponentRegistry.CreateWithEngine());

    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 7 });

    public SceneRun(string scene) : base(0)
    {
        var library = World.Module<ContentLibrary>();
        library.Registry = Registry;
        Assert.NotNull(_host.Run(() => library.InstantiateScene(scene)));
        _host.Frames(1);
        // The scene must hold a LevelManager, as the run takes its Level from it.
        Level = _host.Run(() => EngineObject.FindObjectOfType<LevelManager>()!);
    }

    public override World World => _host.World;
    public override T Run<T>(Func<T> f) => _host.Run(f);
    public override void Frames(int count) => _host.Frames(count);

    /// <summary>
    /// The whole text must be equal, so a longer entry that merely contains the message is not
    /// counted.
    /// </summary>
    public int Logged(string message) => World.Log.Entries.Count(e => e.Message == message);

    public void Dispose() => _host.Dispose();
}
