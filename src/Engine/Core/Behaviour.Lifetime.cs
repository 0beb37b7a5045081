namespace Engine;

public abstract partial class Behaviour
{
    // made on first use only, so behaviours that never ask carry nothing
    private CancellationTokenSource? _destroySource;

    /// <summary>
    /// A token cancelled when this behaviour is destroyed (with its object or on its own). Asked for
    /// after the destruction it comes back already cancelled.
    /// </summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(canceled: true);
            return (_destroySource ??= new CancellationTokenSource()).Token;
        }
    }

    internal void EndLifetime()
    {
        var source = _destroySource;
        if (source is null) return;
        _destroySource = null;
        try { source.Cancel(); }
        finally { source.Dispose(); }
    }
}
