/*
 * Checks how catalogue.yaml and the level templates it names become a LevelCollection, and that
 * levels from it can be played. Read returns the levels together with the errors found, while Load
 * returns the levels and writes the errors to the log. Some tests use the game's own content;
 * others write a small content root into the temporary directory before the world is created on
 * it. The last two go further and start a level through GameManager, one after a template was
 * edited and one in the full game scene.
 */
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Session;

public sealed class LevelCatalogueTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("brevanto-catalogue-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Without a contentRoot the world uses the game's own content. Saved data goes into a
    /// subfolder, apart from the content folders that tests create beside it.
    /// </summary>
    private World GameWorldOn(string? contentRoot = null) => GameWorld.Create(new GameOptions
    {
        DataDir = Path.Combine(_dataDir, "data"),
        ContentRoot = contentRoot,
        Seed = 5,
        Environment = new Dictionary<string, string>(),
    });

    [Fact]
    public void The_game_catalogue_loads_whole_with_ids_in_authored_order()
    {
        using var world = GameWorldOn();
        var result = LevelCatalogue.Read(world);

        Assert.Empty(result.Errors);
        Assert.NotEmpty(result.Levels.levelInfo);
        Assert.All(result.Levels.levelInfo, info => Assert.NotNull(info.levelIcon));
        // authored order while levels are still being added: ids rise, and levels/L_0NN.yaml carries id NN - 1
        var ids = result.Levels.levelInfo.Select(i => i.levelPrefab!.levelId).ToArray();
        // Ids must rise without repeats, but gaps are allowed, so a level may be missing while
        // others are added.
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // For example, levels/L_005.yaml must carry id 4. Entries whose path has another form are
        // skipped, not failed.
        foreach (var info in result.Levels.levelInfo)
            if (System.Text.RegularExpressions.Regex.Match(info.path ?? "", @"^levels/L_(\d{3})\.yaml$") is { Success: true } m)
                Assert.Equal(int.Parse(m.Groups[1].Value) - 1, info.levelPrefab!.levelId);
        Assert.Equal(result.Levels.Count, result.Levels.levelInfo.Select(i => i.path).Distinct().Count());

        // --level N is checked against these numbers before any level loads; they must name the same levels
        var loaded = result.Levels.levelInfo.Where(i => i.path is { } path && path.StartsWith("levels/L_", StringComparison.Ordinal)).Select(i => i.levelPrefab!.levelId + 1);
        Assert.Equal(loaded.Order(), LevelCatalogue.LevelNumbers(world)!.Order());
    }

    [Fact]
    public void Faulty_entries_are_left_out_with_their_line_and_the_rest_still_loads()
    {
        var root = Path.Combine(_dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        File.WriteAllText(Path.Combine(root, "settings.yaml"), "");
        File.WriteAllText(Path.Combine(root, "sprites", "dot.svg"), """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 96 96"><circle cx="48" cy="48" r="40" fill="#FFD166"/></svg>""");
        // good.yaml is the sound template, plain.yaml is valid but has no level component, and
        // broken.yaml gives limitTime a word where a number belongs.
        File.WriteAllText(Path.Combine(root, "levels", "good.yaml"), "components:\n  - LevelDemoManager: { levelId: 0 }\n");
        File.WriteAllText(Path.Combine(root, "levels", "plain.yaml"), "components:\n  - SpriteRenderer: {}\n");
        File.WriteAllText(Path.Combine(root, "levels", "broken.yaml"), "components:\n  - LevelDemoManager: { limitTime: soon }\n");
        File.WriteAllText(Path.Combine(root, "catalogue.yaml"), """
            levels:
              - { level: levels/good.yaml, icon: dot }
              - { level: levels/missing.yaml, icon: dot }
              - { level: levels/broken.yaml, icon: dot }
              - { level: levels/plain.yaml, icon: dot }
              - { level: levels/good.yaml, icon: nowhere }
              - { level: levels/good.yaml, icon: dot, time: 30 }
              - just text
            """);
        using var world = GameWorldOn(root);
        var result = LevelCatalogue.Read(world);

        Assert.Equal(["levels/good.yaml", "levels/good.yaml", "levels/good.yaml"], result.Levels.levelInfo.Select(i => i.path));
        Assert.Equal([true, false, true], result.Levels.levelInfo.Select(i => i.levelIcon is not null));
        // Only the first word of each message is compared, which leaves the rest of the wording
        // free to change.
        var lines = result.Errors.Where(e => e.File == "catalogue.yaml").Select(e => (e.Line, e.Message.Split(' ')[0])).ToList();
        Assert.Equal([(3, "levels/missing.yaml"), (4, "levels/broken.yaml"), (5, "levels/plain.yaml"), (6, "the"), (7, "unknown"), (8, "an")], lines);
        Assert.Contains(result.Errors, e => e.File == "levels/broken.yaml" && e.Line == 2);   // the template's own fault comes along
    }

    [Fact]
    public void An_edited_level_template_starts_in_its_new_form()
    {
        var root = Path.Combine(_dataDir, "live");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "a.yaml"), "components:\n  - LevelDemoManager: { limitTime: 20 }\n");
        File.WriteAllText(Path.Combine(root, "catalogue.yaml"), "levels:\n  - { level: levels/a.yaml }\n");
        using var host = new HeadlessHost(GameWorldOn(root));
        // No gameData is assigned, so the manager's level comes from the content root. It is
        // created before the edit and must still start the edited form.
        var gm = host.Run(() => new GameObject("GameManager").AddComponent<GameManager>());
        // With no settle time the change is taken up in the next frame instead of after a
        // real-time wait.
        host.Run(() => host.World.Module<Engine.Content.ContentLibrary>().ReloadSettleTime = TimeSpan.Zero);

        File.WriteAllText(Path.Combine(root, "levels", "a.yaml"), "components:\n  - LevelDemoManager: { limitTime: 12 }\n");
        host.Run(() => host.World.Module<Engine.Content.ContentLibrary>().NotifyChanged("levels/a.yaml"));
        host.Frames(1);
        host.Run(() => gm.StartGame(0, false));

        Assert.Equal(12f, gm.levelManager!.limitTime);
    }

    [Fact]
    public void A_missing_catalogue_gives_no_levels_and_one_error_line()
    {
        var root = Path.Combine(_dataDir, "empty");
        Directory.CreateDirectory(root);
        using var world = GameWorldOn(root);
        var levels = LevelCatalogue.Load(world);

        Assert.Empty(levels.levelInfo);
        // Load doesn't throw; it returns an empty collection, and the log line joins a prefix, the
        // file name and the reason.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Level catalogue: catalogue.yaml: file not found");
    }

    [Fact]
    public void In_the_game_scene_the_demo_level_is_won_by_tapping_its_star_and_every_tap_bursts()
    {
        using var host = new HeadlessHost(GameWorldOn());
        host.World.Screen.SetSize(540, 960);
        GameWorld.Start(host.World);
        Assert.True(host.RunUntil(() => UIManager.Instance?.homePanel?.IsVisible() == true, 12f), "the home screen never opened");
        var gm = host.Run(() => GameManager.Instance!);
        host.Run(() =>
        {
            // the demo level is no longer in the catalogue: the session gets a catalogue of it alone
            Assert.True(host.World.Module<Engine.Content.ContentLibrary>().TryLoadTemplate("levels/demo.yaml", out var demo));
            gm.gameData = new LevelCollection([new LevelInfo { levelPrefab = demo!.GetComponent<LevelManager>() }]);
            // The play order is built from gameData, so it must be rebuilt after the swap;
            // otherwise the old levels would still be started.
            gm.SetData();
            Assert.True(gm.StartAuthoredLevel(1));
        });
        var level = Assert.IsType<LevelDemoManager>(gm.levelManager);
        host.Seconds(1f);   // the home screen has faded out

        host.Tap(new System.Numerics.Vector3(3.5f, -5f, 0));   // beside the star: only the tap effect
        Assert.Equal(LevelState.Playing, level.levelState);
        Assert.True(host.Run(() => gm.tapFx!.GetComponentInChildren<Engine.UI.UIParticleBurst>()!.IsPlaying));
        Assert.True(host.Run(() => gm.tapFx!.GetComponentInChildren<TapRipple>()!.IsPlaying));
        // The star's position is asked from the running level, so the test holds wherever the
        // template puts it.
        host.Tap(level.Transform.Find("Star")!.Position);
        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.True(host.RunUntil(() => UIManager.Instance!.winPanel!.IsVisible(), 3f), "the win screen never opened");
    }
}
