using YamlDotNet.Core;
using YamlDotNet.Core.Events;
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
        var parser = new TrackingParser(new Parser(new StringReader(text)));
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
        if (parser.AliasAt is { } alias)
        {
            errors.Add(new ContentError(file, (int)alias.Line, (int)alias.Column, "anchors and aliases (&name, *name) are not supported in content"));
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
        string text;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) { errors.Add(new ContentError(file, 0, 0, "file not found")); return null; }
            if (info.Length > MaxFileBytes) { errors.Add(new ContentError(file, 0, 0, $"file is larger than {MaxFileBytes / (1024 * 1024)} MB")); return null; }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, 0, 0, $"cannot read the file: {e.Message}"));
            return null;
        }
        return Parse(file, text, errors, allowEmpty);
    }

    private static string Clean(string message)
    {
        var m = message.Trim();
        // YamlDotNet prefixes positions we report ourselves
        int i = m.IndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith('(') && i > 0) m = m[(i + 3)..];
        return m;
    }

    private sealed class TrackingParser(IParser inner) : IParser
    {
        public Mark Last { get; private set; } = Mark.Empty;
        public Mark? AliasAt { get; private set; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            var more = inner.MoveNext();
            if (inner.Current is { } c)
            {
                Last = c.End;
                if (c is AnchorAlias && AliasAt is null) AliasAt = c.Start;
            }
            return more;
        }
    }
}
