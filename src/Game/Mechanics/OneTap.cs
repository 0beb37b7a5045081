using Engine;
using Engine.Input;
using Engine.Physics;

namespace Brevanto;

/// <summary>
/// One tap decides: the first finger that goes down away from the interface (and, when colliders
/// are given, on one of them) calls the handler once; from then on nothing more is heard. The
/// listener belongs to the level's scope, so a level that ends first stops listening too.
/// </summary>
public sealed class OneTap
{
    private readonly Action<Finger>? _anywhere;
    private readonly Func<Finger, int>? _touched;
    private readonly Action<int, Finger>? _onCollider;
    private readonly IDisposable _subscription;

    private OneTap(LevelScope scope, Action<Finger>? anywhere, Func<Finger, int>? touched, Action<int, Finger>? onCollider)
    {
        _anywhere = anywhere;
        _touched = touched;
        _onCollider = onCollider;
        _subscription = scope.Own(Fingers.Module.SubscribeDown(OnDown));
    }

    /// <summary>Whether the deciding tap has come.</summary>
    public bool Decided { get; private set; }

    /// <summary>The first finger down anywhere off the interface.</summary>
    public static OneTap Anywhere(LevelScope scope, Action<Finger> decide)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(decide);
        return new OneTap(scope, decide, null, null);
    }

    /// <summary>The first finger down off the interface that touches one of the colliders; the handler gets its index.</summary>
    public static OneTap On<T>(LevelScope scope, T?[] colliders, Action<int, Finger> decide) where T : Collider2D
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(decide);
        return new OneTap(scope, null, f => LevelFingers.TouchedIndex(colliders, f), decide);
    }

    /// <summary>Stops listening without deciding.</summary>
    public void Cancel() => _subscription.Dispose();

    private void OnDown(Finger finger)
    {
        if (Decided || finger.IsOverGui) return;
        int index = -1;
        if (_touched is not null)
        {
            index = _touched(finger);
            if (index < 0) return;
        }
        Decided = true;
        _subscription.Dispose();
        if (_anywhere is not null) _anywhere(finger);
        else _onCollider!(index, finger);
    }
}
