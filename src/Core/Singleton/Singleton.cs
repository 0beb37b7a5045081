using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// A behaviour with one instance per world, reached through <see cref="Instance"/>. The instance is
/// the first one found, or one made from the resource template named by <see cref="SingletonAttribute"/>;
/// later copies remove themselves.
/// </summary>
/// <remarks>
/// The stored instance lives in the world's statics rather than a static field: several worlds
/// run side by side in one process (parallel tests), and each needs its own instance.
/// </remarks>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private sealed class Holder : SingletonSlot<T>;

    private static Holder? Slot => World.CurrentOrNull?.Statics<Holder>();

    /// <summary>The stored instance, or null; never searches or creates.</summary>
    public static T? Instance
    {
        get => Slot?.Live;
        set => World.Current.Statics<Holder>().Instance = value;
    }

    /// <summary>Finds or creates the instance if at all possible; logs an error when it cannot.</summary>
    public static void GetInstance() => SingletonCore.GetInstance(World.Current.Statics<Holder>());

    /// <summary>One-time initialisation; runs on the kept instance only.</summary>
    public abstract void Init();

    protected sealed override void Awake()
    {
        if (SingletonCore.OnCreated(World.Current.Statics<Holder>(), (T)this)) Init();
    }
}
