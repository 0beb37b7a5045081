using System.Collections;
using System.Reflection;
using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// <see cref="Singleton{T}"/> for services whose authored fields hold dictionaries, interface-typed or
/// polymorphic values. A copy made from a template gets dictionaries of its own rather than
/// sharing the template's. Its stored instance is its own.
/// </summary>
/// <remarks>Stored per world, as in <see cref="Singleton{T}"/>.</remarks>
public abstract class SerializedSingleton<T> : Behaviour, ICopyHook where T : SerializedSingleton<T>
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

    /// <summary>After a template copy: authored dictionaries become copies, so the template stays untouched.</summary>
    public virtual void OnCopied(Component original)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var field in type.GetFields(flags))
            {
                if (field.IsInitOnly || (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute)))) continue;
                if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (field.GetValue(this) is not IDictionary source) continue;
                if (Activator.CreateInstance(source.GetType()) is not IDictionary copy) continue;
                foreach (DictionaryEntry entry in source) copy[entry.Key] = entry.Value;
                field.SetValue(this, copy);
            }
        }
    }
}
