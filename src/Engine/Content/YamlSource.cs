using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Content;

/// <summary>Reads one content file into YAML nodes with their positions; faults become content errors.</summary>
internal static class YamlSource
{
    /// <summary>Content files are small; anything bigger is a mistake or an attack on memory.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Parses text holding exactly one document; null (with errors added) when it is not well-formed.</summary>
    public static YamlNode? Parse(string file, string text, List<ContentError> errors, bool allowEmpty = false)
    {
        var parser = new GuardedYamlParser(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(file, (int)e.Start.Line, (int)e.Start.Column, Clean(e.Message)));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            errors.Add(new ContentError(file, (int)parser.Last.Line, (int)parser.Last.Column, "malformed YAML (unclosed bracket or quote?)"));
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            if (!allowEmpty) errors.Add(new ContentError(file, 1, 1, "the file is empty"));
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            var second = stream.Documents[1].RootNode.Start;
            errors.Add(new ContentError(file, (int)second.Line, (int)second.Column, "a content file holds one document; remove the extra '---'"));
            return null;
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>Reads and parses a file, with the size guard.</summary>
    public static YamlNode? ReadFile(string file, string fullPath, List<ContentError> errors, bool allowEmpty = false)
    {
        var read = OutsideFile.Read(fullPath, MaxFileBytes);
        switch (read.Status)
        {
            case OutsideFileStatus.Read: return Parse(file, read.Text, errors, allowEmpty);
            case OutsideFileStatus.Missing: errors.Add(new ContentError(file, 0, 0, "file not found")); return null;
            case OutsideFileStatus.TooLarge: errors.Add(new ContentError(file, 0, 0, $"file is too large: {read.Reason}")); return null;
            default: errors.Add(new ContentError(file, 0, 0, $"cannot read the file: {read.Reason}")); return null;
        }
    }

    private static string Clean(string message)
    {
        var m = message.Trim();
        // YamlDotNet prefixes positions we report ourselves
        int i = m.IndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith('(') && i > 0) m = m[(i + 3)..];
        return m;
    }
}
