namespace Engine.Content;

/// <summary>
/// Content-relative paths: forward slashes, no empty, "." or ".." segments, never rooted, and always
/// resolving to a file inside the content folder (symbolic links included).
/// </summary>
public static class ContentPaths
{
    public const string TemplateExtension = ".yaml";

    /// <summary>Normalises an authored template path ("levels/L_001" or "levels/L_001.yaml").</summary>
    public static bool TryNormalizeTemplate(string? path, out string normalized, out string error)
    {
        normalized = "";
        if (!TryNormalize(path, out var p, out error)) return false;
        var ext = Path.GetExtension(p);
        if (ext.Length == 0) p += TemplateExtension;
        else if (!string.Equals(ext, TemplateExtension, StringComparison.Ordinal) && !string.Equals(ext, ".yml", StringComparison.Ordinal))
        {
            error = $"'{path}' is not a template file (expected {TemplateExtension})";
            return false;
        }
        normalized = p;
        return true;
    }

    /// <summary>Normalises a content-relative path; rejects anything that could leave the content folder.</summary>
    public static bool TryNormalize(string? path, out string normalized, out string error)
    {
        normalized = "";
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "empty path"; return false; }
        if (path.IndexOf('\0') >= 0) { error = "path contains a NUL character"; return false; }
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || p.StartsWith('~') || (p.Length >= 2 && p[1] == ':'))
        {
            error = $"'{path}' must be relative to the content folder";
            return false;
        }
        var parts = p.Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                error = $"'{path}' must be a plain path inside the content folder (no empty, '.' or '..' parts)";
                return false;
            }
        }
        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>The file-system path of a normalised content path, or null when it would lie outside the root.</summary>
    public static string? ToFullPath(string contentRoot, string normalized)
    {
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, normalized));
        if (!IsInside(root, full)) return null;
        try
        {
            // a link may point anywhere: follow it and check again
            var info = new FileInfo(full);
            if (info.Exists && info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target is null || !IsInside(ResolveRoot(root), target)) return null;
            }
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return full;
    }

    /// <summary>The content-relative path of a file-system path inside the root, or null.</summary>
    public static string? FromFullPath(string contentRoot, string fullPath)
    {
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(fullPath);
        if (!IsInside(root, full)) return null;
        var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
        return TryNormalize(rel, out var n, out _) ? n : null;
    }

    private static string ResolveRoot(string root)
    {
        try
        {
            var d = new DirectoryInfo(root);
            return d.LinkTarget is not null ? d.ResolveLinkTarget(true)?.FullName ?? root : root;
        }
        catch (IOException) { return root; }
    }

    private static bool IsInside(string root, string full)
    {
        var r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(r, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
