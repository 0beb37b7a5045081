using Engine.Settings;

namespace Engine.Content;

/// <summary>
/// Checks a whole content folder: every template loads (which checks components, fields, values,
/// references, nested templates and the sprites and sounds they name), settings.yaml parses, and
/// every other YAML file is well-formed.
/// </summary>
public static class ContentLint
{
    /// <summary>Folders whose YAML files are templates.</summary>
    public static readonly IReadOnlyList<string> TemplateFolders = ["levels", "scenes", "screens", "prefabs", "resources"];

    /// <summary>Checks the content folder of the library's world with its registry, asset resolvers and layer names.</summary>
    public static ContentLintReport Run(ContentLibrary library)
    {
        var loader = new TemplateLoader(library.ContentRoot, library.Registry, library.Assets) { LayerByName = library.LayerByName };
        return Run(loader);
    }

    /// <summary>Checks the loader's content folder (a fresh loader, so nothing stale is reused).</summary>
    public static ContentLintReport Run(TemplateLoader loader)
    {
        var root = loader.ContentRoot;
        var errors = new List<ContentError>();
        int templates = 0;
        if (!Directory.Exists(root))
        {
            errors.Add(new ContentError(root, 0, 0, "the content folder does not exist"));
            return new ContentLintReport(errors, 0);
        }

        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(full);
            if (ext is not ".yaml" and not ".yml") continue;
            var rel = ContentPaths.FromFullPath(root, full);
            if (rel is null) continue;
            if (ContentPaths.ToFullPath(root, rel) is null)
            {
                errors.Add(new ContentError(rel, 0, 0, "links to a file outside the content folder"));
                continue;
            }
            if (rel == GameSettings.FileName) CheckSettings(rel, full, errors);
            else if (rel.StartsWith(SoundsFolder + "/", StringComparison.Ordinal)) continue; // checked as recipes below
            else if (IsTemplate(rel))
            {
                templates++;
                errors.AddRange(loader.Load(rel).Errors);
            }
            else YamlSource.ReadFile(rel, full, errors, allowEmpty: true);
        }
        var warnings = new List<ContentError>();
        CheckSounds(root, errors, warnings);
        if (!File.Exists(Path.Combine(root, GameSettings.FileName)))
            errors.Add(new ContentError(GameSettings.FileName, 0, 0, "file not found"));
        return new ContentLintReport(Distinct(errors), templates) { Warnings = warnings };
    }

    public const string SoundsFolder = "sounds";

    /// <summary>Every sound recipe and the mix read (names, numbers, shapes); rendering is left to the game.</summary>
    private static void CheckSounds(string root, List<ContentError> errors, List<ContentError> warnings)
    {
        var folder = Path.Combine(root, SoundsFolder);
        if (!Directory.Exists(folder)) return;
        var bank = Audio.SoundBank.LoadFolder(folder);
        foreach (var fault in bank.Faults)
            errors.Add(new ContentError(ContentPaths.FromFullPath(root, fault.File) ?? fault.File, fault.Line, 0, fault.Problem));
        foreach (var warning in bank.Warnings)
            warnings.Add(new ContentError(ContentPaths.FromFullPath(root, warning.File) ?? warning.File, warning.Line, 0, warning.Problem));
    }

    public static bool IsTemplate(string contentRelativePath)
    {
        var slash = contentRelativePath.IndexOf('/');
        return slash > 0 && TemplateFolders.Contains(contentRelativePath[..slash]);
    }

    private static void CheckSettings(string rel, string full, List<ContentError> errors)
    {
        var read = OutsideFile.Read(full, SettingsFile.MaxFileBytes);
        if (!read.Ok)
        {
            errors.Add(new ContentError(rel, 0, 0, read.Status == OutsideFileStatus.Missing ? "file not found" : $"cannot read the file: {read.Reason}"));
            return;
        }
        try
        {
            SettingsFile.Parse(read.Text);
        }
        catch (FormatException e)
        {
            // "line N: message"
            var m = e.Message;
            int line = 0;
            if (m.StartsWith("line ", StringComparison.Ordinal))
            {
                int colon = m.IndexOf(':');
                if (colon > 5 && int.TryParse(m.AsSpan(5, colon - 5), out line)) m = m[(colon + 1)..].Trim();
            }
            errors.Add(new ContentError(rel, line, 0, m));
        }
    }

    private static List<ContentError> Distinct(List<ContentError> errors)
    {
        var seen = new HashSet<ContentError>();
        return errors.Where(seen.Add).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
    }
}

/// <summary>What a lint run found.</summary>
public sealed record ContentLintReport(IReadOnlyList<ContentError> Errors, int TemplateCount)
{
    /// <summary>What renders but is probably not meant (a sound cut short); these do not fail the check.</summary>
    public IReadOnlyList<ContentError> Warnings { get; init; } = [];

    public bool Clean => Errors.Count == 0;
}
