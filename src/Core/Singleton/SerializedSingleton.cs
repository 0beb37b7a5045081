using System.Collections;
using System.Reflection;
using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// <see cref="Singleton{T}"/> for services whose authored fields hold dictionaries, interface-typed or
/// polymorphic values. A copy made from a template gets dictionaries of its own rather than
/// sharing the template's. Its stored instance is its own.
/// </summary>
/// <remarks>Stored per world, as in <see cref="Singleton{T}"/>; found, created and initialised the same way.</remarks>
public abstract class SerializedSingleton<T> : Singleton<T>, ICopyHook where T : SerializedSingleton<T>
{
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
