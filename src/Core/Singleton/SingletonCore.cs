using System.Reflection;
using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>The stored instance of one singleton class in one world.</summary>
internal class SingletonSlot<T> where T : Behaviour
{
    public T? Instance;

    // Set while the instance is being made from its resource template: such an instance is not
    // marked to survive scene loads, even when its creation hook runs the lookup again.
    public bool CreatingFromResources;

    public T? Live => Instance.IsAlive() ? Instance : null;
}

/// <summary>Find-or-create and duplicate removal shared by the singleton bases.</summary>
internal static class SingletonCore
{
    public static void GetInstance<T>(SingletonSlot<T> slot) where T : Behaviour
    {
        if (slot.Instance.IsAlive()) return;

        var type = typeof(T);
        var attribute = type.GetCustomAttribute<SingletonAttribute>(inherit: true);
        var found = EngineObject.FindObjectsOfType<T>();
        if (found.Length > 0)
        {
            var kept = found[0];
            slot.Instance = kept;
            if (found.Length > 1)
            {
                Log.Warning("There is more than one instance of Singleton of type \"" + type.FullName + "\". Keeping the first. Destroying the others.");
                for (int i = 1; i < found.Length; i++)
                {
                    // two copies on one object: remove the component, never the kept object
                    if (found[i].GameObject == kept.GameObject) EngineObject.DestroyImmediate(found[i]);
                    else EngineObject.DestroyImmediate(found[i].GameObject);
                }
            }
            if (attribute is { IsDontDestroy: true } && !slot.CreatingFromResources && kept.IsAlive())
                EngineObject.DontDestroyOnLoad(kept.GameObject);
            return;
        }

        if (attribute is null)
        {
            Log.Error(type.FullName + "class does not have SingletonAttribute ! Please add SingletonAttribute for " + type.FullName);
            slot.Instance = null;
            return;
        }
        if (string.IsNullOrEmpty(attribute.Name))
        {
            Log.Error("Cannot find prefab of " + type.FullName);
            slot.Instance = null;
            return;
        }

        if (SingletonResources.Load(attribute.Name) is GameObject template && template.GetComponent<T>() is not null)
        {
            slot.CreatingFromResources = true;
            try
            {
                var go = EngineObject.Instantiate(template);
                slot.Instance = go.GetComponent<T>();
                go.Name = type.FullName ?? type.Name;
            }
            finally { slot.CreatingFromResources = false; }
            return;
        }

        Log.Error("Cannot find prefab of " + type.FullName + "! Put prefab of" + type.FullName + " into Resources folder");
        slot.Instance = null;
    }

    /// <summary>The creation hook: removes a newcomer when an instance is already kept. True when <paramref name="self"/> should initialise.</summary>
    public static bool OnCreated<T>(SingletonSlot<T> slot, T self) where T : Behaviour
    {
        var all = EngineObject.FindObjectsOfType<T>();
        var kept = slot.Live;
        if (all.Length > 1 && kept is not null && kept != self)
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        // With no kept instance yet, the lookup keeps the first copy and removes the others at
        // once, so two copies waking together leave exactly one initialised instance.
        GetInstance(slot);
        return slot.Instance == self && self.IsAlive();
    }
}
