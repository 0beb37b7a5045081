namespace Engine;

/// <summary>
/// A subsystem of one world (tasks, tweens, physics, input, drawing, sound...). Created on first
/// use through <see cref="World.Module{T}"/>; it hooks its per-frame work into phases in <see cref="OnAttach"/>.
/// </summary>
public abstract class WorldModule
{
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a world.");

    internal void AttachInternal(World world)
    {
        _world = world;
        OnAttach(world);
    }

    protected abstract void OnAttach(World world);

    /// <summary>Called when the world is disposed: release native resources here.</summary>
    protected internal virtual void Detach() { }
}

internal sealed class PhaseSystems
{
    private readonly List<(int order, Action run)> _systems = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public void Add(int order, Action run)
    {
        int i = 0;
        while (i < _systems.Count && _systems[i].order <= order) i++;
        _systems.Insert(i, (order, run));
        _dirty = true;
    }

    public void Remove(Action run)
    {
        int i = _systems.FindIndex(s => s.run == run);
        if (i >= 0) { _systems.RemoveAt(i); _dirty = true; }
    }

    public void Run(Logger log)
    {
        if (_dirty)
        {
            _snapshot = _systems.Select(s => s.run).ToArray();
            _dirty = false;
        }
        foreach (var run in _snapshot)
        {
            try { run(); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}
