using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// Where singletons look up their resource templates: the world's content resources, unless a
/// loader has been installed for the world (tools and tests that build templates in code).
/// </summary>
public static class SingletonResources
{
    private sealed class Slot
    {
        public Func<string, object?>? Loader;
    }

    /// <summary>The current world's own loader (resource path to asset, or null), or null for the content resources.</summary>
    public static Func<string, object?>? Loader
    {
        get => World.CurrentOrNull?.Statics<Slot>().Loader;
        set => World.Current.Statics<Slot>().Loader = value;
    }

    /// <summary>The asset at a resource path, or null when it is missing.</summary>
    public static object? Load(string path)
    {
        var loader = Loader;
        try { return loader is not null ? loader(path) : Resources.Load<GameObject>(path); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
