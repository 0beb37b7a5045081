/*
 * Checks that reading a scene ahead draws its pictures before a world builds it, and that a failed
 * read does no harm. The constructor writes two small scenes, each with one picture, into a
 * temporary content folder that World then uses as its root. A test begins a read, lets the world
 * adopt it and waits for it, in that order, and then inspects the result through the content
 * library.
 */
using Brevanto;
using Engine;
using Engine.Content;

namespace Game.Tests.Screens;

public sealed class ScenePrefetchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, and Dispose removes
    /// it once the test's world is gone.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("brevanto-prefetch-").FullName;

    public ScenePrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "sprites"));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        // pictures of their own, in a folder of their own: no other test has drawn them
        foreach (var name in new[] { "ahead", "later" })
        {
            File.WriteAllText(Path.Combine(_content, "sprites", name + ".svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20"><rect width="40" height="20" fill="#3A86FF"/></svg>""");
            File.WriteAllText(Path.Combine(_content, "scenes", name + ".yaml"),
                $"name: {name}\nchildren:\n  - name: Picture\n    components:\n      - UIRect: {{}}\n      - Image: {{ sprite: {name} }}\n");
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private World World()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // The same folder is passed to ScenePrefetch.Begin, so the read ahead and the world's own
        // library work from the same files.
        world.Paths.ContentRoot = _content;
        GameContent.Install(world);
        return world;
    }

    private static Engine.Rendering.Sprite Picture(World world, string scene)
    {
        Assert.True(world.Module<ContentLibrary>().TryLoadTemplate(scene, out var template));
        // Each scene has exactly one image, so any other number of sprites fails here.
        return Assert.Single(TemplateSprites.Of(template!));
    }

    [Fact]
    public void A_scene_read_ahead_leaves_its_pictures_drawn_for_the_world_that_builds_it()
    {
        using var world = World();
        ScenePrefetch.Adopt(world, ScenePrefetch.Begin(_content, "scenes/ahead.yaml"));
        ScenePrefetch.WaitFor(world);
        Assert.True(Picture(world, "scenes/ahead.yaml").IsTextureLoaded);

        // a scene nobody read ahead is drawn on first use
        Assert.False(Picture(world, "scenes/later.yaml").IsTextureLoaded);
    }

    [Fact]
    public void A_scene_that_cannot_be_read_ahead_leaves_the_build_to_read_it_itself()
    {
        using var world = World();
        var reading = ScenePrefetch.Begin(_content, "scenes/missing.yaml");
        ScenePrefetch.Adopt(world, reading);
        ScenePrefetch.WaitFor(world);
        // A missing scene must end the read normally, not as a failed task; only the library's own
        // attempt below reports that there is nothing to load.
        Assert.True(reading.IsCompletedSuccessfully);
        // with nothing adopted there is nothing to wait for
        ScenePrefetch.WaitFor(world);
        Assert.False(world.Module<ContentLibrary>().TryLoadTemplate("scenes/missing.yaml", out _));
    }
}
