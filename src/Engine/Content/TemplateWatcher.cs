/*
 * Turns file system events into callbacks. Create, change and rename events all go through Report,
 * which makes the full path relative to the root and drops what is not YAML. Deletions are not
 * subscribed to.
 */
namespace Engine.Content;

/// <summary>Watches a content folder for changed template files and reports their content-relative paths (on a pool thread).</summary>
internal sealed class TemplateWatcher : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private readonly string _root;
    private readonly Action<string> _changed;

    public TemplateWatcher(string root, Action<string> changed)
    {
        _root = Path.GetFullPath(root);
        _changed = changed;
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Filters.Add("*.yaml");
        _watcher.Filters.Add("*.yml");
        _watcher.Changed += OnEvent;
        _watcher.Created += OnEvent;
        _watcher.Renamed += (_, e) => Report(e.FullPath);
        // Events start only once the filters and handlers are in place, so none is raised unheard.
        _watcher.EnableRaisingEvents = true;
    }

    private void OnEvent(object sender, FileSystemEventArgs e) => Report(e.FullPath);

    private void Report(string fullPath)
    {
        var rel = ContentPaths.FromFullPath(_root, fullPath);
        // A rename is raised when just the old name matches the filters too, so a.yaml renamed to
        // a.bak gets here and is dropped.
        if (rel is not null && (rel.EndsWith(".yaml", StringComparison.Ordinal) || rel.EndsWith(".yml", StringComparison.Ordinal))) _changed(rel);
    }

    public void Dispose() => _watcher.Dispose();
}
