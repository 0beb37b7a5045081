/*
 * Checks that a scene template can take the place of the game's first scene, follow edits while
 * running, and be refused with a readable message. Each test builds a real world over a temporary
 * content folder. Prepare comes before Start, and Step then carries out a reported change.
 */
using Brevanto;
using Brevanto.App.CommandLine;
using Brevanto.App.Commands;
using Engine;
using Engine.Content;

namespace App.Tests.Content;

public sealed class ContentSceneTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private World CreateWorld()
    {
        // Written before the world is created over this folder. Data and content lie side by side
        // in the temporary folder, so both go with it.
        _dir.File("content/settings.yaml", "test_mode: false\n");
        return GameWorld.Create(new GameOptions { DataDir = Path.Combine(_dir.Path, "data"), ContentRoot = Path.Combine(_dir.Path, "content"), Seed = 1 });
    }

    [Fact]
    public void A_scene_template_replaces_the_first_scene_and_rebuilds_when_edited()
    {
        _dir.File("content/scenes/s.yaml", "name: Stage\nchildren:\n  - name: Cam\n    components: [Camera]\n");
        using var world = CreateWorld();
        Assert.Equal("scenes/s.yaml", CommandLineParser.Parse(["--scene", "scenes/s.yaml"]).ScenePath);

        Assert.True(ContentScene.Prepare(world, Path.Combine(_dir.Path, "content/scenes/s.yaml"), TextWriter.Null));
        GameWorld.Start(world);
        Assert.Single(world.Objects, o => o.Name == "Stage");

        var library = world.Module<ContentLibrary>();
        // With no settling time the very next step may act on the change.
        library.ReloadSettleTime = TimeSpan.Zero;
        _dir.File("content/scenes/s.yaml", "name: Stage2\n");
        // The change is reported by hand, so the test does not hang on the timing of a file
        // watcher.
        library.NotifyChanged("scenes/s.yaml");
        world.Step(1 / 60f);

        // A destroyed object may still be listed, so only a live "Stage" counts as a failure.
        Assert.DoesNotContain(world.Objects, o => o.Name == "Stage" && !o.IsDestroyed);
        Assert.Single(world.Objects, o => o.Name == "Stage2");
    }

    [Theory]
    [InlineData("scenes/broken.yaml", "scenes/broken.yaml:1: Broken: unknown component 'Nope'")]
    [InlineData("scenes/missing.yaml", "scenes/missing.yaml: file not found")]
    [InlineData("../outside.yaml", "must be a template inside")]
    public void A_scene_that_does_not_load_is_refused_before_the_window_opens(string file, string message)
    {
        _dir.File("content/scenes/broken.yaml", "components: [Nope]\nname: Broken\n");
        // This file does exist, one folder above the content, so its refusal is about the place
        // and not about a missing file.
        _dir.File("outside.yaml", "name: Outside\n");
        using var world = CreateWorld();
        var error = new StringWriter();

        Assert.False(ContentScene.Prepare(world, file, error));
        Assert.Contains(message, error.ToString());
    }
}
