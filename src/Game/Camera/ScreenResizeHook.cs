using Engine;

namespace Brevanto;

/// <summary>
/// Runs an action, inside the world it was added in, each time that world's screen changes size.
/// Removing it goes back to that same world.
/// </summary>
public sealed class ScreenResizeHook
{
    private readonly Action _onResized;
    private World? _world;

    public ScreenResizeHook(Action handler)
        => _onResized = () => { if (_world is { } w) using (w.Enter()) handler(); };

    /// <summary>Starts listening to the screen of <paramref name="world"/>; does nothing without a world.</summary>
    public void Add(World? world)
    {
        _world = world;
        if (world is not null) world.Screen.Resized += _onResized;
    }

    public void Remove()
    {
        if (_world is not null) _world.Screen.Resized -= _onResized;
        _world = null;
    }
}
