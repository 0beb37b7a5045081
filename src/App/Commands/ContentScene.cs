using Engine;
using Engine.Content;

namespace Brevanto.App.Commands;

/// <summary>
/// --scene FILE: a content scene template takes the place of the game's first scene. Edits to the
/// file (or to templates it uses) rebuild the scene while the window is open.
/// </summary>
public static class ContentScene
{
    /// <summary>Checks the template and makes it the first scene; false (faults written) when it does not load.</summary>
    public static bool Prepare(World world, string file, TextWriter error)
    {
        var library = world.Module<ContentLibrary>();
        var path = ToContentPath(library.ContentRoot, file);
        if (path is null)
        {
            error.WriteLine($"Brevanto: --scene {file}: the scene must be a template inside {library.ContentRoot}.");
            return false;
        }
        var result = library.Load(path);
        if (!result.Succeeded)
        {
            error.WriteLine($"Brevanto: --scene {file} did not load:");
            foreach (var e in result.Errors) error.WriteLine("  " + e);
            return false;
        }
        if (result.Template!.GetComponentsInChildren<Engine.Rendering.Camera>(includeInactive: true).Length == 0)
            world.Log.Warning($"Scene {path} has no Camera; nothing will be drawn.");

        library.RegisterScene(GameScenes.First, result.Template.Name, path);
        library.TemplateReloaded += reloaded =>
        {
            if (reloaded.Path == path) world.Scenes.Load(GameScenes.First);
        };
        return true;
    }

    /// <summary>Turns on live reload of templates when the game runs from its source tree.</summary>
    public static void WatchContent(World world)
    {
        var library = world.Module<ContentLibrary>();
        if (library.StartWatching()) world.Log.Info($"Content: watching {library.ContentRoot} for edits.");
    }

    /// <summary>A file path (absolute, or relative to the working folder) or a content-relative path, as a content path.</summary>
    public static string? ToContentPath(string contentRoot, string file)
    {
        if (File.Exists(file)) return ContentPaths.FromFullPath(contentRoot, Path.GetFullPath(file));
        return ContentPaths.TryNormalizeTemplate(file, out var normalized, out _) ? normalized : null;
    }
}
