using Engine.Input;

namespace Brevanto;

/// <summary>
/// The one finger listener a mechanic holds while it runs: listening again replaces the last one,
/// and stopping when nothing listens does nothing.
/// </summary>
public sealed class FingerListener : IDisposable
{
    private IDisposable? _subscription;

    public bool Listening => _subscription is not null;

    /// <summary>Hears every finger that goes down.</summary>
    public void Down(Action<Finger> handler) => Replace(Fingers.Module.SubscribeDown(handler));

    /// <summary>Hears every tap.</summary>
    public void Tap(Action<Finger> handler) => Replace(Fingers.Module.SubscribeTap(handler));

    public void Stop()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    public void Dispose() => Stop();

    private void Replace(IDisposable subscription)
    {
        Stop();
        _subscription = subscription;
    }
}
