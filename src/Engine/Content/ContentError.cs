namespace Engine.Content;

/// <summary>One fault in a content file: where it is (content-relative file, 1-based line and column) and what is wrong.</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>A content file that did not load; carries every fault found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string path, IReadOnlyList<ContentError> errors)
        : base(Describe(path, errors))
    {
        Path = path;
        Errors = errors;
    }

    public string Path { get; }
    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(string path, IReadOnlyList<ContentError> errors)
        => errors.Count == 0
            ? $"{path} did not load."
            : $"{path} did not load ({errors.Count} fault{(errors.Count == 1 ? "" : "s")}):\n  " + string.Join("\n  ", errors);
}
