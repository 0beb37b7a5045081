using System.Collections;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tasks;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// Reads the next scene's templates and the level catalogue while the loading bar fills, and
/// draws their pictures into textures on a worker thread, so the change of scene only has to put
/// the objects in place. Anything that fails here is logged and simply loads again later.
/// </summary>
public class ScenePreloader : Behaviour
{
    /// <summary>Templates to read (content paths).</summary>
    public List<string> scenes = new() { GameScenes.GameScene };
    /// <summary>Also read the level catalogue and every level it lists.</summary>
    public bool catalogue = true;

    protected override void Start() => StartCoroutine(Preload());

    private IEnumerator Preload()
    {
        // the loading view shows first
        yield return null;
        var world = World.Current;
        var library = world.Module<ContentLibrary>();
        var sprites = new HashSet<Sprite>();
        foreach (var path in scenes)
        {
            if (library.TryLoadTemplate(path, out var template)) Collect(template!, sprites);
            yield return null;
        }
        if (catalogue)
        {
            foreach (var info in LevelCatalogue.Read(world).Levels.levelInfo)
                if (info.levelIcon is { } icon) sprites.Add(icon);
        }
        var pending = sprites.Where(s => !s.IsTextureLoaded).ToArray();
        if (pending.Length > 0) Rasterize(pending).Forget();
    }

    private static Task Rasterize(Sprite[] sprites) => Task.Run(() =>
    {
        foreach (var s in sprites) _ = s.Texture.Pixels;
    });

    /// <summary>The sprites a template's interface and renderers show.</summary>
    private static void Collect(GameObject root, HashSet<Sprite> into)
    {
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite is { } s) into.Add(s);
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (renderer.Sprite is { } s) into.Add(s);
    }
}
