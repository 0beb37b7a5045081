using Engine.Input;

namespace Brevanto;

/// <summary>
/// One handler on the finger-down event of the world it was added in. Removing it goes back to
/// that same world, so a level can let go of its fingers however it ends, even while being torn down.
/// </summary>
public sealed class FingerDownHook(Action<Finger> handler)
{
    private FingerInput? _fingers;

    public bool IsListening => _fingers is not null;

    /// <summary>Starts listening in the current world; a second call does nothing.</summary>
    public void Add()
    {
        if (_fingers is not null) return;
        _fingers = Fingers.Module;
        _fingers.OnFingerDown += handler;
    }

    public void Remove()
    {
        if (_fingers is null) return;
        _fingers.OnFingerDown -= handler;
        _fingers = null;
    }
}
