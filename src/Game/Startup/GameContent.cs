using System.Reflection;
using Engine;
using Engine.Content;

namespace Brevanto;

/// <summary>What the game's content may name: the components of the engine and of the game's own assemblies.</summary>
public static class GameContent
{
    /// <summary>Assemblies whose components templates can create, besides the engine's.</summary>
    public static readonly IReadOnlyList<string> AssemblyNames = ["Core", "Services", "VisualFlow", "Game"];

    private static readonly Lazy<ComponentRegistry> SharedRegistry = new(() => Register(ComponentRegistry.Shared));

    /// <summary>The process-wide registry with the game's assemblies added (done once).</summary>
    public static ComponentRegistry Registry => SharedRegistry.Value;

    /// <summary>Adds the game's assemblies to a registry.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.RegisterAssembly(typeof(Component).Assembly);
        GameLayers.Register();
        foreach (var name in AssemblyNames)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(new AssemblyName(name)); }
            catch (FileNotFoundException) { continue; }
            registry.RegisterAssembly(assembly);
        }
        return registry;
    }

    /// <summary>Gives the world's content library the game's registry.</summary>
    public static ContentLibrary Install(World world)
    {
        var library = world.Module<ContentLibrary>();
        library.Registry = Registry;
        return library;
    }
}
