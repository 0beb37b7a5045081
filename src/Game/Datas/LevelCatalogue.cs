/*
 * Turns the catalogue file into a LevelCollection, and also answers cheaper questions about which
 * levels it lists. All the ways in go through Parse, which yields the root YAML node or null. Load
 * and Read then pass that node to ReadEntries, which loads templates and icons through the world's
 * libraries, while LevelNumbers and CountEntries look only at the YAML. Faults are gathered in a
 * list that is passed down the calls, so a bad entry costs only itself and reading goes on with
 * the next.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Brevanto;

/// <summary>What reading the catalogue gave: the levels that loaded, in authored order, and every fault.</summary>
public sealed record LevelCatalogueResult(LevelCollection Levels, IReadOnlyList<ContentError> Errors);

/// <summary>
/// Reads the level catalogue, a content file listing each level's template and icon in authored order:
/// <code>
/// levels:
///   - { level: levels/L_001.yaml, icon: L_001/icon }
/// </code>
/// An entry whose template does not load, or whose root has no level controller, is left out with
/// its fault; a missing icon leaves the level playable without one.
/// </summary>
public static class LevelCatalogue
{
    public const string DefaultPath = "catalogue.yaml";

    /// <summary>
    /// Size limit handed to OutsideFile.Read: 1024 * 1024 = 1,048,576 bytes.
    /// </summary>
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the catalogue of the world's content; every fault goes to the world's log.</summary>
    public static LevelCollection Load(World world, string path = DefaultPath)
    {
        var result = Read(world, path);
        foreach (var e in result.Errors) world.Log.Error("Level catalogue: " + e);
        return result.Levels;
    }

    /// <summary>
    /// Reports faults in the result and leaves logging to the caller; Load is the variant that
    /// logs. When the file gives no root node, the result holds an empty collection along with the
    /// errors.
    /// </summary>
    public static LevelCatalogueResult Read(World world, string path = DefaultPath)
    {
        var errors = new List<ContentError>();
        var entries = new List<LevelInfo>();
        var root = Parse(world.Paths.ContentRoot, path, errors, out var file);
        if (root is not null) ReadEntries(world, file, root, entries, errors);
        return new LevelCatalogueResult(new LevelCollection(entries), errors);
    }

    /// <summary>
    /// The authored numbers of the levels the catalogue lists (level n lives in levels/L_0nn.yaml),
    /// without loading any level; null when the file cannot be read.
    /// </summary>
    public static IReadOnlySet<int>? LevelNumbers(World world, string path = DefaultPath) => LevelNumbers(world.Paths.ContentRoot, path);

    /// <summary>The same numbers, read from the catalogue under a content folder.</summary>
    public static IReadOnlySet<int>? LevelNumbers(string contentRoot, string path = DefaultPath)
    {
        // The error list is thrown away here, so a caller learns of a failure only through null.
        var root = Parse(contentRoot, path, new List<ContentError>(), out _);
        if (root is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("levels"), out var levels) || levels is not YamlSequenceNode list)
            return null;
        // A set, so a level listed twice counts once. If the list is there but no name fits the
        // pattern, the result is an empty set, not null.
        var numbers = new SortedSet<int>();
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode entry || !entry.Children.TryGetValue(new YamlScalarNode("level"), out var level)) continue;
            var name = Path.GetFileNameWithoutExtension((level as YamlScalarNode)?.Value ?? "");
            // For example, levels/L_012.yaml becomes "L_012", the part after "L_" is "012", and 12
            // is added. A name such as "L_boss" fails the parse and is skipped without a fault.
            if (name.StartsWith("L_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(2), out var n)) numbers.Add(n);
        }
        return numbers;
    }

    /// <summary>How many entries the catalogue file lists, without loading any level; null when it cannot be read.</summary>
    public static int? CountEntries(World world, string path = DefaultPath)
    {
        var root = Parse(world.Paths.ContentRoot, path, new List<ContentError>(), out _);
        // Counts raw list items, including malformed ones and those ReadEntries would leave out,
        // so the number can be higher than the Count of the loaded collection.
        return root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("levels"), out var levels) && levels is YamlSequenceNode list
            ? list.Children.Count
            : null;
    }

    /// <summary>
    /// Returns null only after adding an error. The file name is set before the first exit, so it
    /// is usable even then: the path as given if it can't be normalised, otherwise the normalised
    /// one.
    /// </summary>
    private static YamlNode? Parse(string contentRoot, string path, List<ContentError> errors, out string file)
    {
        file = path;
        if (!ContentPaths.TryNormalize(path, out var rel, out var why))
        {
            errors.Add(new ContentError(path, 0, 0, why));
            return null;
        }
        file = rel;
        var full = ContentPaths.ToFullPath(contentRoot, rel);
        // A path that maps to no full path is treated as a missing file, so both cases end in
        // "file not found".
        var read = full is null ? new OutsideFileRead(OutsideFileStatus.Missing, [], "") : OutsideFile.Read(full, MaxFileBytes);
        if (!read.Ok)
        {
            errors.Add(new ContentError(rel, 0, 0, read.Status == OutsideFileStatus.Missing ? "file not found" : $"cannot read the file: {read.Reason}"));
            return null;
        }
        try
        {
            var stream = new YamlStream();
            stream.Load(new GuardedYamlParser(new StringReader(read.Text)));
            if (stream.Documents.Count != 1)
            {
                errors.Add(new ContentError(rel, 1, 1, stream.Documents.Count == 0 ? "the file is empty" : "the catalogue holds one document"));
                return null;
            }
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(rel, (int)e.Start.Line, (int)e.Start.Column, e.Message));
        }
        return null;
    }

    private static void ReadEntries(World world, string file, YamlNode root, List<LevelInfo> entries, List<ContentError> errors)
    {
        if (root is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("levels"), out var levelsNode))
        {
            errors.Add(At(file, root, "expected a mapping with a 'levels' list"));
            return;
        }
        if (levelsNode is not YamlSequenceNode list)
        {
            errors.Add(At(file, levelsNode, "'levels' must be a list of { level: ..., icon: ... }"));
            return;
        }
        var library = world.Module<ContentLibrary>();
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode entry)
            {
                errors.Add(At(file, item, "an entry is a mapping { level: levels/file.yaml, icon: sprite/name }"));
                continue;
            }
            string? level = null, icon = null;
            foreach (var (keyNode, valueNode) in entry.Children)
            {
                var key = (keyNode as YamlScalarNode)?.Value;
                // A value that is not plain text becomes null, so a list or mapping under "level"
                // is reported below as an entry that names no template.
                var value = (valueNode as YamlScalarNode)?.Value;
                switch (key)
                {
                    case "level": level = value; break;
                    case "icon": icon = value; break;
                    // An unknown key is reported but does not drop the entry.
                    default: errors.Add(At(file, keyNode, $"unknown key '{key}' (an entry has level and icon)")); break;
                }
            }
            if (string.IsNullOrWhiteSpace(level))
            {
                errors.Add(At(file, entry, "the entry names no level template"));
                continue;
            }
            var loaded = library.Load(level);
            if (loaded.Template is null)
            {
                errors.Add(At(file, entry, $"{level} did not load, the level is left out"));
                // The library's own errors follow the catalogue's line, so the log names the
                // dropped entry first and the cause after it.
                errors.AddRange(loaded.Errors);
                continue;
            }
            if (loaded.Template.GetComponent<LevelManager>() is not { } controller)
            {
                errors.Add(At(file, entry, $"{level} has no level controller on its root, the level is left out"));
                continue;
            }
            Sprite? sprite = null;
            if (string.IsNullOrWhiteSpace(icon)) errors.Add(At(file, entry, $"{level} has no icon"));
            else
            {
                using (world.Enter()) sprite = world.Module<SpriteLibrary>().Load(icon);
                if (sprite is null) errors.Add(At(file, entry, $"the icon '{icon}' of {level} did not load"));
            }
            // Entries that were left out leave no gap: if the second of three fails, the third
            // lands at index 1. The path is the one the library reports, and
            // LevelCollection.ReplaceTemplate matches against it by exact comparison.
            entries.Add(new LevelInfo { levelPrefab = controller, levelIcon = sprite, path = loaded.Path });
        }
    }

    private static ContentError At(string file, YamlNode node, string message) => new(file, (int)node.Start.Line, (int)node.Start.Column, message);
}
