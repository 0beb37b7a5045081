/*
 * Checks a ContentLibrary inside a world: loading through Resources, reloading edited templates,
 * instantiating by path, and binding sprite and sound names to assets. The tests write a temporary
 * content folder, point the world's ContentRoot at it and then ask for the library module. The
 * first class runs in a headless host with the fixture registry, while the second uses a bare
 * World and the registry the library comes with. Failures are read from null results, from the
 * world's log or from the errors of a load result.
 */
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content;

public class ContentLibraryTests
{
    /// <summary>
    /// ContentRoot is set before the module is first requested, and the fixture registry replaces
    /// the library's own so that content can name Marker. The caller owns the returned host and has
    /// to dispose it.
    /// </summary>
    private static (HeadlessHost host, ContentLibrary library) Start(TempContent content)
    {
        var host = new HeadlessHost();
        host.World.Paths.ContentRoot = content.Root;
        var library = host.World.Module<ContentLibrary>();
        library.Registry = TempContent.Registry();
        return (host, library);
    }

    [Fact]
    public void Resources_load_templates_and_root_components_and_give_null_for_missing_or_broken_ones()
    {
        using var content = new TempContent(
            ("resources/TrackingManager.yaml", "name: Tracking\ncomponents:\n  - Marker: { hits: 3 }"),
            ("resources/Broken.yaml", "name: Broken\ncomponents: [Nope]"));
        var (host, _) = Start(content);
        using var _h = host;

        // Resources is static and takes no world, so the calls are made inside host.Run and
        // checked against this host's log.
        host.Run(() =>
        {
            Assert.Equal("Tracking", Resources.Load<GameObject>("TrackingManager")!.Name);
            Assert.Equal(3, Resources.Load<Marker>("TrackingManager")!.hits);
            // The template loads, but its root carries a Marker and no Everything, so asking for
            // that component gives null.
            Assert.Null(Resources.Load<Everything>("TrackingManager"));
            Assert.Null(Resources.Load<GameObject>("AdManger"));
            // A missing component and a missing file stay quiet. This check has to come before
            // Broken is loaded, because a file that exists but is faulty does log an error.
            Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);

            Assert.Null(Resources.Load<GameObject>("Broken"));
            Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("resources/Broken.yaml:2: Broken: unknown component 'Nope'"));
            // Followed literally from the resources folder, this path leads back to a file that
            // exists, so the null comes from the '..' and not from a missing file.
            Assert.Null(Resources.Load<GameObject>("../resources/TrackingManager"));
        });
    }

    [Fact]
    public void An_edited_template_reloads_between_frames_with_the_templates_that_use_it()
    {
        using var content = new TempContent(
            ("prefabs/cup.yaml", "name: Cup\ncomponents:\n  - Marker: { hits: 1 }"),
            ("levels/a.yaml", "name: A\nchildren:\n  - template: prefabs/cup.yaml"));
        var (host, library) = Start(content);
        using var _h = host;
        // With no settle time the change is taken up on the very next frame, so the test needs no
        // real waiting.
        library.ReloadSettleTime = TimeSpan.Zero;
        var reloaded = new List<TemplateLoadResult>();
        library.TemplateReloaded += reloaded.Add;
        // Loading the level also loads the cup it nests, so both are known to the library when the
        // cup changes.
        var first = library.LoadTemplate("levels/a.yaml");

        content.Write("prefabs/cup.yaml", "name: Cup\ncomponents:\n  - Marker: { hits: 5 }");
        library.NotifyChanged("prefabs/cup.yaml");
        Assert.Empty(reloaded); // nothing happens off the frame loop
        host.Frames(1);

        // The edited file comes first and the template that nests it second, although the level's
        // own file was not written to.
        Assert.Equal(["prefabs/cup.yaml", "levels/a.yaml"], reloaded.Select(r => r.Path));
        var second = library.LoadTemplate("levels/a.yaml");
        Assert.NotSame(first, second);
        // The new value is read through the level: hits was 1 in the first load and is 5 after the
        // cup's reload.
        Assert.Equal(5, second.Transform.Find("Cup")!.GetComponent<Marker>()!.hits);

        // a broken edit is logged, raises nothing and leaves running copies alone
        reloaded.Clear();
        content.Write("prefabs/cup.yaml", "name: Cup\ncomponents:\n  - Marker: { hits: x }");
        library.NotifyChanged("prefabs/cup.yaml");
        host.Frames(1);
        Assert.Empty(reloaded);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("prefabs/cup.yaml:3"));
    }

    [Fact]
    public void Instantiate_by_path_creates_a_live_copy_or_nothing()
    {
        using var content = new TempContent(
            ("scenes/s.yaml", "name: S\ncomponents: [Marker]"),
            ("scenes/bad.yaml", "name: Bad\ncomponents: [Marker, Nope]"));
        var (host, library) = Start(content);
        using var _h = host;

        var live = library.Instantiate("scenes/s.yaml")!;
        Assert.False(live.IsTemplate);
        Assert.Contains(live, host.World.Objects);

        Assert.Null(library.Instantiate("scenes/bad.yaml"));
        // The one object is the live copy made above. Marker comes before Nope in the bad file,
        // yet no half-built object is left in the world.
        Assert.Single(host.World.Objects);
    }
}

public class ContentAssetTests
{
    private const string Click = "length: 0.05\nvoices:\n  - wave: sine\n    freq: 1000\n    length: 0.05\n";
    private const string Box = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 20 10\"><rect width=\"20\" height=\"10\"/></svg>";

    [Fact]
    public void Sprite_and_sound_fields_take_the_world_s_assets_by_name()
    {
        using var content = new TempContent(
            ("sounds/Click.yaml", Click),
            ("sprites/ui/button.svg", Box),
            ("scenes/ok.yaml", "name: Ok\ncomponents:\n  - AudioSource: { Clip: Click, PlayOnAwake: false }\n  - SpriteRenderer: { Sprite: ui/button }"),
            ("scenes/bad.yaml", "name: Bad\ncomponents:\n  - AudioSource: { Clip: Boom }\n  - SpriteRenderer: { Sprite: ui/none }"));
        using var world = new World();
        world.Paths.ContentRoot = content.Root;
        var library = world.Module<ContentLibrary>();

        var ok = library.LoadTemplate("scenes/ok.yaml");
        Assert.Equal("Click", ok.GetComponent<Engine.Audio.AudioSource>()!.Clip!.Name);
        // Box has a viewBox 20 wide, so the expected width is 20 / 96, about 0.2083, compared to
        // four decimals.
        Assert.Equal(20f / 96f, ok.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Size.X, 4);

        // Load hands back a result that carries its errors, so both faults can be compared in line
        // order.
        var bad = library.Load("scenes/bad.yaml");
        Assert.Equal(
            ["scenes/bad.yaml:3: Bad: AudioSource.Clip: no sound 'Boom' (sounds/)", "scenes/bad.yaml:4: Bad: SpriteRenderer.Sprite: no sprite 'ui/none' (sprites/ui/none.svg)"],
            bad.Errors.Select(e => e.ToString()));
    }
}
