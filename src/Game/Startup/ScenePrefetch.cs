using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Reads a scene's templates and draws its pictures ahead on a worker thread, in a scratch world
/// of its own, while the window opens. Parsed pictures are shared by every world of the process,
/// so when the real world builds the scene it finds them drawn and the parsers warm. The build
/// waits for the reading (<see cref="WaitFor"/>); whatever fails here is simply read again there,
/// where its faults are logged.
/// </summary>
public sealed class ScenePrefetch
{
    private Task? _reading;

    /// <summary>Starts reading <paramref name="path"/> under <paramref name="contentRoot"/>; hand the task to the world with <see cref="Adopt"/>.</summary>
    public static Task Begin(string contentRoot, string path) => Task.Run(() => Read(contentRoot, path));

    /// <summary>Makes the world's build of the scene wait for the reading.</summary>
    public static void Adopt(World world, Task reading) => world.Statics<ScenePrefetch>()._reading = reading;

    /// <summary>Waits until the reading started for this world, if any, is over.</summary>
    public static void WaitFor(World world)
    {
        var prefetch = world.Statics<ScenePrefetch>();
        if (prefetch._reading is not { } reading) return;
        prefetch._reading = null;
        // a reading that failed changes nothing: the build reads the scene itself
        ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
    }

    private static void Read(string contentRoot, string path)
    {
        using var scratch = new World(new WorldOptions { Seed = 0 });
        scratch.Log.KeepEntries = false;
        scratch.Paths.ContentRoot = contentRoot;
        var library = GameContent.Install(scratch);
        GameObject? template;
        using (scratch.Enter())
        {
            if (!library.TryLoadTemplate(path, out template)) return;
        }
        foreach (var sprite in TemplateSprites.Of(template!))
            if (!sprite.IsTextureLoaded) _ = sprite.Texture.Pixels;
    }
}

/// <summary>The sprites a template's interface and renderers show.</summary>
public static class TemplateSprites
{
    public static HashSet<Sprite> Of(GameObject root, HashSet<Sprite>? into = null)
    {
        into ??= new HashSet<Sprite>();
        foreach (var image in root.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            if (image.Sprite is { } s) into.Add(s);
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (renderer.Sprite is { } s) into.Add(s);
        return into;
    }
}
