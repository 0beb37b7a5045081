using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// Where singletons look up their resource templates. The content library installs the
/// process-wide loader at start-up; a world may override it (tests, tools).
/// </summary>
public static class SingletonResources
{
    private sealed class Slot
    {
        public Func<string, object?>? Loader;
    }

    /// <summary>Process-wide loader: resource path to loaded asset, or null when missing.</summary>
    public static Func<string, object?>? DefaultLoader { get; set; }

    /// <summary>The current world's loader, falling back to <see cref="DefaultLoader"/>.</summary>
    public static Func<string, object?>? Loader
    {
        get => World.CurrentOrNull?.Statics<Slot>().Loader ?? DefaultLoader;
        set => World.Current.Statics<Slot>().Loader = value;
    }

    /// <summary>The asset at a resource path, or null when it is missing or no loader is installed.</summary>
    public static object? Load(string path)
    {
        var loader = Loader;
        if (loader is null) return null;
        try { return loader(path); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
