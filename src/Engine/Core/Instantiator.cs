/*
 * Copies a tree of game objects in two passes. CopyTree first builds the new objects and
 * components and records each source with its copy in a map; CopyFields then fills the components,
 * sending field values through CloneValue, which looks references up in the finished map.
 * Instantiate goes on to name and place the copy and hands it to the world, where its creation
 * hooks run, while CopyTemplate stops after the second pass. FieldPlan decides by reflection which
 * fields are carried and which types need cloning, and caches both answers under one lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies an object tree. Fields of every component are copied; references that lead to objects
/// or components inside the copied tree are re-pointed at their copies; references outside it stay.
/// </summary>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot instantiate a destroyed or missing object.", nameof(original));
        // Passing a component copies its whole game object with the children; the map lookup at
        // the end then returns that component's counterpart.
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var world = parent?.GameObject.World ?? World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyTree(sourceRoot, map);
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        // Fields wait until the whole tree exists, or a reference to a later sibling would miss
        // the map and keep pointing at the source. Transforms are left out because CopyTree has
        // already set their local values and parent links.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform)
                CopyFields(sc, dc, map);

        // place the copy before it wakes, so creation hooks see the final transform
        if (parent is not null)
        {
            // False keeps the local values: a local position of (1,0,0) under an unrotated,
            // unscaled parent at (5,0,0) ends up at (6,0,0) in the world.
            copyRoot.Transform.SetParent(parent, false);
        }
        if (position.HasValue) copyRoot.Transform.Position = position.Value;
        if (rotation.HasValue) copyRoot.Transform.Rotation = rotation.Value;

        using (world.Enter())
        {
            // the copy was made as a template; the parent (if any) is in the world already
            AdoptDetached(world, copyRoot, parent is not null);
        }

        if (original is GameObject) return (T)(EngineObject)copyRoot;
        return (T)map[original];
    }

    /// <summary>Copies a template tree into a new template tree (a nested template), references re-pointed; nothing wakes.</summary>
    internal static GameObject CopyTemplate(GameObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyTree(source, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform)
                CopyFields(sc, dc, map);
        return copyRoot;
    }

    private static void AdoptDetached(World world, GameObject root, bool parented)
    {
        world.AdoptTree(root);
        _ = parented;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(src.Name, null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // The object's own flag is copied, not its state in the hierarchy, so a child that is
        // inactive only through its parent stays active in itself.
        copy.SetActiveSilently(src.ActiveSelf);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;

        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // FieldPlan stops before the Behaviour base, so CopyFields would not carry this flag.
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.Enabled);
            cc.AttachTo(copy);
            copy.AttachComponentToTemplate(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child.GameObject, map);
            childCopy.Transform.SetParentTemplate(copy.Transform);
        }
        return copy;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldPlan.For(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CloneValue(value, map));
        }
        if (dst is ICopyHook hook) hook.OnCopied(src);
    }

    internal static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // FieldPlan drops fields declared as delegates, so this catches those held in lists,
            // arrays or object fields: a list of three callbacks becomes a list of three nulls.
            case Delegate: return null;
            case IRemappable r: return r.CloneRemapped(o => o is not null && map.TryGetValue(o, out var m) ? m : o);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !FieldPlan.NeedsDeepCopy(type)) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        // Lists are rebuilt per field: two fields that share one list in the source get separate
        // lists in the copy.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CloneValue(item, map));
            return list;
        }
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            // No constructor runs for a class, so fields outside the plan start as zero or null. A
            // struct begins as a full copy, so its other fields keep their values.
            var copy = type.IsValueType ? value : RuntimeHelpers.GetUninitializedObject(type);
            // Makes a new box; SetValue writes into the box it is given and would otherwise change
            // the source's value.
            if (type.IsValueType) copy = RuntimeHelpers.GetObjectValue(value);
            foreach (var f in FieldPlan.For(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}

/// <summary>A field value that carries references and knows how to copy itself with them re-pointed.</summary>
public interface IRemappable
{
    /// <summary>
    /// The callback returns the copy for an object inside the copied tree and its argument
    /// otherwise, null included. The result is written into a field or element, so its type must
    /// fit there.
    /// </summary>
    object CloneRemapped(Func<EngineObject?, EngineObject?> remap);
}

/// <summary>A component that fixes up its own state after being copied by Instantiate.</summary>
public interface ICopyHook
{
    /// <summary>
    /// Called once this component's carried fields are set and before the world wakes the copy.
    /// Other components in the tree may still hold their initial values.
    /// </summary>
    void OnCopied(Component original);
}

/// <summary>The fields a copy carries, per type: authored instance fields below the engine's own bases.</summary>
internal static class FieldPlan
{
    private static readonly Dictionary<Type, FieldInfo[]> Plans = new();
    private static readonly Dictionary<Type, bool> Deep = new();
    /// <summary>
    /// Guards both caches. The lock is held through the recursive type checks, which therefore use
    /// NeedsDeepCopyUnlocked.
    /// </summary>
    private static readonly object Gate = new();

    public static FieldInfo[] For(Type type)
    {
        lock (Gate)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            // Each level is read with DeclaredOnly because reflection does not return a base
            // class's private fields through the derived type. For B : A : Behaviour the plan
            // lists B's fields, then A's.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!IsAuthored(f)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            plan = fields.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    /// <summary>Authored state: public or [SerializeField], writable, and not marked non-serialized.</summary>
    public static bool IsAuthored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
        if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) return false;
        return true;
    }

    /// <summary>Whether values of this type may hold references that need re-pointing or their own copy.</summary>
    public static bool NeedsDeepCopy(Type type)
    {
        lock (Gate)
        {
            if (Deep.TryGetValue(type, out var deep)) return deep;
            Deep[type] = false; // guards recursive types
            deep = Compute(type);
            Deep[type] = deep;
            return deep;
        }
    }

    private static bool Compute(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) return false;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (type.IsArray) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return true;
        if (type.IsValueType)
        {
            // A struct of plain numbers such as Vector3 gives false and is copied whole; one with
            // a string or any other reference field gives true.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsValueType || NeedsDeepCopyUnlocked(f.FieldType)) return true;
            return false;
        }
        // The attribute must be on the class itself: a subclass without it is shared, not cloned.
        return type.IsDefined(typeof(SerializableAttribute), false);
    }

    private static bool NeedsDeepCopyUnlocked(Type type)
    {
        if (Deep.TryGetValue(type, out var d)) return d;
        Deep[type] = false;
        var r = Compute(type);
        Deep[type] = r;
        return r;
    }
}
