namespace Engine.Rendering;

/// <summary>One named band of drawing order: layers with a lower value are drawn first (further back).</summary>
public readonly record struct SortingLayer(string Name, int Id, int Value);

/// <summary>
/// The named sorting layers of a world. Renderers are drawn by layer value, then by their order
/// within the layer, then back to front by z (larger z is further away), then in the order they
/// were enabled. "Default" (id 0, value 0) always exists; the game's own layers are registered
/// at start-up or by content.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly List<SortingLayer> _layers = new();
    private readonly Dictionary<string, SortingLayer> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SortingLayers()
    {
        Register(DefaultName, 0);
        Register("Background", -100);
        Register("Foreground", 100);
        Register("Effects", 200);
    }

    /// <summary>The current world's layers.</summary>
    public static SortingLayers Current => World.Current.Statics<SortingLayers>();

    /// <summary>Every layer, in drawing order.</summary>
    public IReadOnlyList<SortingLayer> All => _layers;

    /// <summary>Adds a layer (or moves an existing one to a new value); returns it with its id.</summary>
    public SortingLayer Register(string name, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int id = _byName.TryGetValue(name, out var existing) ? existing.Id : _byName.Count;
        var layer = new SortingLayer(name, id, value);
        _byName[name] = layer;
        _layers.RemoveAll(l => l.Name == name);
        int at = 0;
        while (at < _layers.Count && _layers[at].Value <= value) at++;
        _layers.Insert(at, layer);
        Version++;
        return layer;
    }

    /// <summary>Bumped when layers change; renderers cache their layer's value against it.</summary>
    public int Version { get; private set; }

    public bool TryGet(string name, out SortingLayer layer) => _byName.TryGetValue(name, out layer);

    public bool TryGet(int id, out SortingLayer layer)
    {
        foreach (var l in _layers)
            if (l.Id == id) { layer = l; return true; }
        layer = default;
        return false;
    }

    /// <summary>The layer of that name; an unknown name warns once and gives "Default".</summary>
    public SortingLayer Resolve(string? name)
    {
        if (name is not null && _byName.TryGetValue(name, out var layer)) return layer;
        if (_reported.Add(name ?? "")) Log.Warning($"Unknown sorting layer \"{name}\"; drawing in \"{DefaultName}\".");
        return _byName[DefaultName];
    }
}
