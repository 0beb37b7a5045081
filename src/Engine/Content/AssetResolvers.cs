namespace Engine.Content;

/// <summary>
/// Turns an authored asset name into an asset of a field's type (a sprite from the sprite library,
/// a clip from the sound library). The owner of each asset type supplies one.
/// </summary>
public interface IAssetResolver
{
    /// <summary>Whether this resolver makes values for fields of this type.</summary>
    bool CanResolve(Type fieldType);

    /// <summary>The asset of that name, or false with a short reason ("no sprite 'cup'").</summary>
    bool TryResolve(Type fieldType, string name, out object? asset, out string error);
}

/// <summary>The resolvers a loader consults, in the order they were added.</summary>
public sealed class AssetResolvers
{
    private readonly List<IAssetResolver> _resolvers = new();
    private readonly object _gate = new();

    public void Add(IAssetResolver resolver)
    {
        lock (_gate) if (!_resolvers.Contains(resolver)) _resolvers.Add(resolver);
    }

    /// <summary>Adds a resolver for one type from a look-up function; null from it means missing.</summary>
    public void Add<T>(string kind, Func<string, T?> lookup) where T : class
        => Add(new FuncResolver<T>(kind, lookup));

    public void Remove(IAssetResolver resolver)
    {
        lock (_gate) _resolvers.Remove(resolver);
    }

    public IAssetResolver? For(Type fieldType)
    {
        lock (_gate)
        {
            foreach (var r in _resolvers)
                if (r.CanResolve(fieldType)) return r;
        }
        return null;
    }

    private sealed class FuncResolver<T>(string kind, Func<string, T?> lookup) : IAssetResolver where T : class
    {
        public bool CanResolve(Type fieldType) => fieldType == typeof(T);

        public bool TryResolve(Type fieldType, string name, out object? asset, out string error)
        {
            asset = lookup(name);
            error = asset is null ? $"no {kind} '{name}'" : "";
            return asset is not null;
        }
    }
}
