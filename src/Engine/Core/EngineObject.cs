using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything that lives in a world: scene objects and their components.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed; it is then only a dead reference.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Deferred destroy: carried out at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.DestroyDeferred(obj, 0f);

    /// <summary>Destroy after a delay in seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.DestroyDeferred(obj, delay);

    public static void DestroyImmediate(EngineObject? obj) => World.DestroyNow(obj);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiator.Instantiate(original, parent, position, rotation);
        return copy;
    }

    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.MarkPersistent(obj);

    /// <summary>Components of type T on active objects of the current world, in creation order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>(false);

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>() where T : class
    {
        var all = World.Current.FindObjectsOfType<T>(false);
        return all.Length > 0 ? all[0] : null;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The alive test: not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
