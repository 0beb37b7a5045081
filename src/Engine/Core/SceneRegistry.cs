namespace Engine;

/// <summary>The world's scenes by build index, and the one that is loaded.</summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<int, (string name, Action<World> build)> _scenes = new();
    private int? _pending;

    internal SceneRegistry(World world) => _world = world;

    public int ActiveIndex { get; private set; }

    public string ActiveName => _scenes.TryGetValue(ActiveIndex, out var s) ? s.name : "";

    /// <summary>Raised after a scene has been built, with its index.</summary>
    public event Action<int>? Loaded;

    public void Register(int index, string name, Action<World> build) => _scenes[index] = (name, build);

    public bool Has(int index) => _scenes.ContainsKey(index);

    /// <summary>Replaces the current scene at the end of this frame; objects marked to survive stay.</summary>
    public void Load(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            _world.Log.Error($"Scene with build index {index} is not registered.");
            return;
        }
        _pending = index;
    }

    /// <summary>Builds a scene now, without unloading anything (the first scene at start-up).</summary>
    public void LoadImmediately(int index)
    {
        using var scope = _world.Enter();
        _world.DestroySceneObjects();
        Build(index);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        _world.DestroySceneObjects();
        Build(index);
    }

    private void Build(int index)
    {
        ActiveIndex = index;
        try { _scenes[index].build(_world); }
        catch (Exception e) { _world.Log.Exception(e); }
        try { Loaded?.Invoke(index); }
        catch (Exception e) { _world.Log.Exception(e); }
    }
}

/// <summary>Static access to the current world's scenes.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => World.Current.Scenes.Load(index);
    public static int ActiveSceneIndex => World.Current.Scenes.ActiveIndex;
}
