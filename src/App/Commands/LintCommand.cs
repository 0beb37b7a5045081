using Brevanto.App.CommandLine;
using Engine;
using Engine.Content;

namespace Brevanto.App.Commands;

/// <summary>Checks all content and lists each fault as file:line: message (and each warning, which does not fail it), then the catalogue's levels; exit code 1 when there is any fault.</summary>
public static class LintCommand
{
    public static int Run(AppOptions options) => Run(AppPaths.FindContentRoot(), Console.Out);

    public static int Run(string contentRoot, TextWriter output)
    {
        // a world of its own, only for the sprite library and content look-ups; it writes nothing
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.KeepEntries = false;
        world.Paths.ContentRoot = Path.GetFullPath(contentRoot);
        var library = GameContent.Install(world);

        var report = ContentLint.Run(library);
        foreach (var e in report.Errors) output.WriteLine(e);
        foreach (var w in report.Warnings) output.WriteLine("warning: " + w);
        output.WriteLine(report.Clean
            ? $"Content is clean: {report.TemplateCount} template{(report.TemplateCount == 1 ? "" : "s")} in {library.ContentRoot}."
            : $"{report.Errors.Count} fault{(report.Errors.Count == 1 ? "" : "s")} in {library.ContentRoot}.");
        // the README points here for how many levels the game has so far
        if (LevelCatalogue.LevelNumbers(library.ContentRoot) is { Count: > 0 } numbers)
            output.WriteLine($"Catalogue: {numbers.Count} level{(numbers.Count == 1 ? "" : "s")} ({string.Join(", ", numbers)}).");
        return report.Clean ? 0 : 1;
    }
}
