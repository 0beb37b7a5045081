namespace Engine.Content;

/// <summary>
/// A world's content: templates loaded by content-relative path and cached, resources under
/// content/resources/, and (when running from a source tree) live reload of edited templates
/// between frames.
/// </summary>
public sealed class ContentLibrary : WorldModule
{
    public const string ResourcesFolder = "resources";

    private TemplateLoader? _loader;
    private ComponentRegistry _registry = ComponentRegistry.Shared;
    private Func<string, int?>? _layerByName;
    private TemplateWatcher? _watcher;
    private readonly object _changesGate = new();
    private readonly Dictionary<string, long> _changes = new(StringComparer.Ordinal);
    private readonly List<string> _due = new();

    /// <summary>Asset look-ups for sprite, sound and other asset fields; their owners add resolvers here.</summary>
    public AssetResolvers Assets { get; } = new();

    /// <summary>The component types content may name. Replacing it drops the cache.</summary>
    public ComponentRegistry Registry
    {
        get => _registry;
        set { _registry = value ?? throw new ArgumentNullException(nameof(value)); _loader = null; }
    }

    /// <summary>Layer names content may use ("layer: Ground"). Replacing it drops the cache.</summary>
    public Func<string, int?>? LayerByName
    {
        get => _layerByName;
        set { _layerByName = value; _loader = null; }
    }

    public string ContentRoot => World.Paths.ContentRoot;

    public TemplateLoader Loader => _loader ??= new TemplateLoader(ContentRoot, _registry, Assets) { LayerByName = _layerByName };

    /// <summary>Quiet time after the last change of a file before it is reloaded (editors save in steps).</summary>
    public TimeSpan ReloadSettleTime { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Raised on the main thread, between frames, after an edited template (or one that uses it) reloaded.</summary>
    public event Action<TemplateLoadResult>? TemplateReloaded;

    public bool IsWatching => _watcher is not null;

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Input, int.MinValue, ApplyChanges);
        Assets.Add(new SpriteAssetResolver(world));
        Assets.Add(new SoundAssetResolver(world));
    }

    protected internal override void Detach()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Loads a template (cached); the result carries the tree or every fault.</summary>
    public TemplateLoadResult Load(string path) => Loader.Load(path);

    /// <summary>Loads a template or throws a <see cref="ContentException"/> listing every fault.</summary>
    public GameObject LoadTemplate(string path) => Loader.Load(path).TemplateOrThrow();

    /// <summary>Loads a template; faults go to the world's log and give false.</summary>
    public bool TryLoadTemplate(string path, out GameObject? template)
    {
        var result = Loader.Load(path);
        template = result.Template;
        if (template is null) LogFaults(result);
        return template is not null;
    }

    /// <summary>Loads a template and creates a copy of it in the world; null (faults logged) when it does not load.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!TryLoadTemplate(path, out var template)) return null;
        using (World.Enter()) return EngineObject.Instantiate(template!, parent);
    }

    /// <summary>Creates a scene template in the world under its own name (no "(Clone)"); null (faults logged) when it does not load.</summary>
    public GameObject? InstantiateScene(string path)
    {
        if (!TryLoadTemplate(path, out var template)) return null;
        using (World.Enter())
        {
            var root = EngineObject.Instantiate(template!);
            root.Name = template!.Name;
            return root;
        }
    }

    /// <summary>Registers a scene whose objects come from a template; it is rebuilt from the file each time it loads.</summary>
    public void RegisterScene(int index, string name, string path)
        => World.Scenes.Register(index, name, w => w.Module<ContentLibrary>().InstantiateScene(path));

    /// <summary>
    /// A resource under content/resources/ by its path without extension ("TrackingManager"):
    /// the template for GameObject, or the component of that type on the template's root. A resource
    /// that does not exist gives null quietly; one that exists but does not load gives null with its faults logged.
    /// </summary>
    public T? LoadResource<T>(string path) where T : class
    {
        if (!ContentPaths.TryNormalize(path, out var rel, out var why))
        {
            World.Log.Error($"Resources: {why}");
            return null;
        }
        if (!ContentPaths.TryNormalizeTemplate(ResourcesFolder + "/" + rel, out var file, out _)) return null;
        var full = ContentPaths.ToFullPath(ContentRoot, file);
        if (full is null || !File.Exists(full)) return null;
        if (!TryLoadTemplate(file, out var template)) return null;
        if (template is T t) return t;
        return template!.GetComponent<T>();
    }

    /// <summary>Starts watching the content folder for edited templates, when it is the source tree's. True if watching.</summary>
    public bool StartWatching()
    {
        if (_watcher is not null) return true;
        if (!World.Paths.ContentIsSourceTree || !Directory.Exists(ContentRoot)) return false;
        try
        {
            _watcher = new TemplateWatcher(ContentRoot, NotifyChanged);
            return true;
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or ArgumentException)
        {
            World.Log.Warning($"Content: live reload is off ({e.Message})");
            return false;
        }
    }

    public void StopWatching()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Flags a content-relative template path as changed; safe from any thread. It reloads between frames.</summary>
    public void NotifyChanged(string path)
    {
        if (!ContentPaths.TryNormalizeTemplate(path, out var normalized, out _)) return;
        lock (_changesGate) _changes[normalized] = Environment.TickCount64;
    }

    private void ApplyChanges()
    {
        _due.Clear();
        lock (_changesGate)
        {
            if (_changes.Count == 0) return;
            long now = Environment.TickCount64;
            long settle = (long)ReloadSettleTime.TotalMilliseconds;
            foreach (var (p, at) in _changes)
                if (now - at >= settle) _due.Add(p);
            foreach (var p in _due) _changes.Remove(p);
        }
        if (_due.Count == 0 || _loader is null) return;

        var affected = new List<string>();
        foreach (var p in _due)
            foreach (var a in _loader.Invalidate(p))
                if (!affected.Contains(a)) affected.Add(a);
        // reload dependencies before the templates that use them, so each reloads once
        foreach (var p in affected)
        {
            var result = _loader.Load(p);
            if (result.Succeeded) World.Log.Info($"Content: reloaded {p}");
            else LogFaults(result);
            if (!result.Succeeded) continue;
            try { TemplateReloaded?.Invoke(result); }
            catch (Exception e) { World.Log.Exception(e); }
        }
    }

    private void LogFaults(TemplateLoadResult result)
    {
        World.Log.Error($"Content: {result.Path} did not load");
        foreach (var e in result.Errors) World.Log.Error("  " + e);
    }
}
