namespace Engine.Content;

/// <summary>The outcome of loading one template: the template tree, or the faults that stopped it.</summary>
public sealed class TemplateLoadResult
{
    internal TemplateLoadResult(string path, GameObject? template, IReadOnlyList<ContentError> errors, IReadOnlyCollection<string> dependencies)
    {
        Path = path;
        Template = template;
        Errors = errors;
        Dependencies = dependencies;
    }

    /// <summary>The normalised content-relative path.</summary>
    public string Path { get; }

    /// <summary>The root of the template tree (outside any world), or null when anything was wrong.</summary>
    public GameObject? Template { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The templates this one uses (nested instances and template fields).</summary>
    public IReadOnlyCollection<string> Dependencies { get; }

    public bool Succeeded => Template is not null;

    public GameObject TemplateOrThrow() => Template ?? throw new ContentException(Path, Errors);
}

/// <summary>
/// Loads template files from a content folder, whole or not at all, and caches each result by path.
/// Not thread-safe: one loader belongs to one world (or one lint run).
/// </summary>
public sealed class TemplateLoader
{
    private readonly Dictionary<string, TemplateLoadResult> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _loading = new();

    public TemplateLoader(string contentRoot, ComponentRegistry? registry = null, AssetResolvers? assets = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? ComponentRegistry.Shared;
        Assets = assets ?? new AssetResolvers();
    }

    public string ContentRoot { get; }
    public ComponentRegistry Registry { get; }
    public AssetResolvers Assets { get; }

    /// <summary>Maps a layer name to its number, for "layer: Ground"; null leaves only numbers.</summary>
    public Func<string, int?>? LayerByName { get; set; }

    /// <summary>Loads (or returns the cached) template at a content-relative path.</summary>
    public TemplateLoadResult Load(string path)
    {
        if (!ContentPaths.TryNormalizeTemplate(path, out var normalized, out var why))
            return new TemplateLoadResult(path, null, [new ContentError(path, 0, 0, why)], []);
        return LoadNormalized(normalized);
    }

    /// <summary>Loads a template from text, as if it were the file at the given path (not cached).</summary>
    public TemplateLoadResult LoadText(string path, string yaml)
    {
        if (!ContentPaths.TryNormalizeTemplate(path, out var normalized, out var why))
            return new TemplateLoadResult(path, null, [new ContentError(path, 0, 0, why)], []);
        var errors = new List<ContentError>();
        var node = YamlSource.Parse(normalized, yaml, errors);
        return BuildGuarded(normalized, node, errors);
    }

    public bool IsCached(string path)
        => ContentPaths.TryNormalizeTemplate(path, out var n, out _) && _cache.ContainsKey(n);

    /// <summary>Forgets a template and every cached template that uses it; returns the forgotten paths.</summary>
    public IReadOnlyList<string> Invalidate(string path)
    {
        if (!ContentPaths.TryNormalizeTemplate(path, out var start, out _)) return [];
        var gone = new List<string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (!seen.Add(p)) continue;
            if (_cache.Remove(p)) gone.Add(p);
            foreach (var (other, result) in _cache)
                if (result.Dependencies.Contains(p)) queue.Enqueue(other);
        }
        return gone;
    }

    /// <summary>Paths of every cached template.</summary>
    public IReadOnlyCollection<string> CachedPaths => _cache.Keys.ToArray();

    internal TemplateLoadResult LoadDependency(string normalized, string from, out string? cycle)
    {
        cycle = null;
        int at = _loading.IndexOf(normalized);
        if (at >= 0)
        {
            cycle = string.Join(" -> ", _loading.Skip(at).Append(normalized));
            return new TemplateLoadResult(normalized, null, [], []);
        }
        _ = from;
        return LoadNormalized(normalized);
    }

    private TemplateLoadResult LoadNormalized(string normalized)
    {
        if (_cache.TryGetValue(normalized, out var cached)) return cached;
        var errors = new List<ContentError>();
        var full = ContentPaths.ToFullPath(ContentRoot, normalized);
        YamlDotNet.RepresentationModel.YamlNode? node = null;
        if (full is null) errors.Add(new ContentError(normalized, 0, 0, "path leaves the content folder"));
        else node = YamlSource.ReadFile(normalized, full, errors);
        var result = BuildGuarded(normalized, node, errors);
        _cache[normalized] = result;
        return result;
    }

    private TemplateLoadResult BuildGuarded(string normalized, YamlDotNet.RepresentationModel.YamlNode? node, List<ContentError> errors)
    {
        var deps = new HashSet<string>(StringComparer.Ordinal);
        GameObject? root = null;
        if (node is not null)
        {
            _loading.Add(normalized);
            try
            {
                root = new TemplateBuilder(this, normalized, errors, deps).Build(node);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a fault in a component's own code while it was being set up
                errors.Add(new ContentError(normalized, 0, 0, $"loading failed: {e.GetType().Name}: {e.Message}"));
            }
            finally
            {
                _loading.RemoveAt(_loading.Count - 1);
            }
        }
        if (errors.Count > 0) root = null;
        return new TemplateLoadResult(normalized, root, Dedupe(errors), deps);
    }

    /// <summary>Each fault once, grouped by file in the order files were met, in line order within a file.</summary>
    private static IReadOnlyList<ContentError> Dedupe(List<ContentError> errors)
    {
        var seen = new HashSet<ContentError>();
        var files = new List<string>();
        var list = new List<ContentError>(errors.Count);
        foreach (var e in errors)
        {
            if (!seen.Add(e)) continue;
            if (!files.Contains(e.File)) files.Add(e.File);
            list.Add(e);
        }
        return list.OrderBy(e => files.IndexOf(e.File)).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
    }
}
