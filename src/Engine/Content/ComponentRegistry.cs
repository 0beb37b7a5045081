using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component types a content file may name. Assemblies are registered explicitly; every
/// non-abstract, non-generic Component subclass with a parameterless constructor in them becomes
/// nameable by its simple class name, or by its namespace-qualified name when the simple one is shared.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly object _gate = new();
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _types = new();

    /// <summary>The process-wide registry, holding the engine's own components; the game adds its assemblies at start-up.</summary>
    public static ComponentRegistry Shared { get; } = CreateWithEngine();

    /// <summary>A registry holding only the engine's components.</summary>
    public static ComponentRegistry CreateWithEngine()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(Component).Assembly);
        return r;
    }

    /// <summary>Registers every eligible component type of the assembly; registering twice does nothing.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        lock (_gate)
        {
            if (!_assemblies.Add(assembly)) return this;
            foreach (var t in types)
                if (t is not null && IsEligible(t)) AddUnlocked(t);
        }
        return this;
    }

    /// <summary>Registers one component type (tests, or a type an assembly scan should not expose wholesale).</summary>
    public ComponentRegistry Register(Type type)
    {
        if (!IsEligible(type)) throw new ArgumentException($"{type.FullName} is not a component type that content can create.", nameof(type));
        lock (_gate) AddUnlocked(type);
        return this;
    }

    public ComponentRegistry Register<T>() where T : Component => Register(typeof(T));

    public bool IsRegistered(Type type)
    {
        lock (_gate) return _types.Contains(type);
    }

    /// <summary>All registered types, ordered by full name.</summary>
    public IReadOnlyList<Type> Types
    {
        get { lock (_gate) return _types.OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Finds a type by simple or namespace-qualified name; explains why not when it cannot.</summary>
    public bool TryResolve(string name, out Type? type, out string error)
    {
        type = null;
        error = "";
        lock (_gate)
        {
            if (_byFullName.TryGetValue(name, out var full)) { type = full; return true; }
            if (_bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; return true; }
                error = $"component name '{name}' is ambiguous; use one of {string.Join(", ", list.Select(DisplayName).Order(StringComparer.Ordinal))}";
                return false;
            }
        }
        error = name == nameof(Transform)
            ? "every object has its Transform; set position, rotation and scale on the object instead"
            : $"unknown component '{name}'";
        return false;
    }

    /// <summary>The name content should use for a type: simple when unique, else namespace-qualified.</summary>
    public string NameOf(Type type)
    {
        lock (_gate)
            return _bySimpleName.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : DisplayName(type);
    }

    internal static string DisplayName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private void AddUnlocked(Type t)
    {
        if (!_types.Add(t)) return;
        _byFullName[DisplayName(t)] = t;
        if (!_bySimpleName.TryGetValue(t.Name, out var list)) _bySimpleName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    private static bool IsEligible(Type t)
        => typeof(Component).IsAssignableFrom(t)
           && !t.IsAbstract
           && !t.ContainsGenericParameters
           && t != typeof(Transform)
           && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
