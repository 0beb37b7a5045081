namespace Engine.Rendering;

/// <summary>
/// Something drawn in the world: sprites, lines, text. While enabled on an active object it adds
/// its drawing to the world's draw list each frame, in the order its sorting layer, its order in
/// the layer and its depth give (see <see cref="SortingLayers"/>).
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName = SortingLayers.DefaultName;

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder;

    /// <summary>The material as authored, possibly shared with other renderers; null draws plain.</summary>
    public Material? SharedMaterial;

    private bool _ownsMaterial;
    private string? _layerName;
    private int _layerVersion = -1;
    private SortingLayer _layer;

    internal long EnableSequence;
    internal int SystemSlot = -1;

    /// <summary>This renderer's own material: the shared one is copied on first access, so changing it touches no other renderer.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || SharedMaterial is null)
            {
                SharedMaterial = SharedMaterial?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Identifier of the sorting layer; setting an unknown id warns and keeps the layer.</summary>
    public int SortingLayerID
    {
        get => Layer.Id;
        set
        {
            var layers = World.Current.Statics<SortingLayers>();
            if (layers.TryGet(value, out var layer)) SortingLayerName = layer.Name;
            else Log.Warning($"{this}: no sorting layer has id {value}; the layer stays \"{SortingLayerName}\".");
        }
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>False when this frame has nothing to draw (no sprite, no text, too few points).</summary>
    protected internal virtual bool HasContent => true;

    /// <summary>Adds this frame's drawing to the list, with the given sort key.</summary>
    protected internal abstract void Draw(DrawList list, long sortKey);

    /// <summary>The material's colour, or white without one.</summary>
    protected Color MaterialColor => SharedMaterial?.Color ?? Color.White;

    internal SortingLayer Layer
    {
        get
        {
            var layers = World.Current.Statics<SortingLayers>();
            if (!ReferenceEquals(_layerName, SortingLayerName) || _layerVersion != layers.Version)
            {
                _layer = layers.Resolve(SortingLayerName);
                _layerName = SortingLayerName;
                _layerVersion = layers.Version;
            }
            return _layer;
        }
    }

    protected override void OnEnable() => World.Current.Module<RenderSystem>().Add(this);

    protected override void OnDisable()
    {
        if (GameObject.World is { } world && world.TryGetModule<RenderSystem>(out var system)) system.Remove(this);
    }
}
