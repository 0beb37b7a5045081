using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Rendering;

/// <summary>
/// Lets the pixels of the sprites a part of the scene shows go when that part goes (a level):
/// every sprite a component under the root holds (renderers, images, and sprite fields such as a
/// swap's second picture) that no live object elsewhere holds too. They are drawn again when
/// something shows them again.
/// </summary>
public static class SpriteResidency
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SpriteFields = new();

    /// <summary>Releases what only <paramref name="root"/>'s objects use; the bytes freed.</summary>
    public static long ReleaseOnlyUsedBy(GameObject root)
    {
        var world = World.Current;
        var leaving = new HashSet<Sprite>();
        var staying = new HashSet<Sprite>();
        foreach (var go in world.Objects)
        {
            bool under = go.Transform.IsChildOf(root.Transform); // the root itself counts
            if (go.IsDestroyed && !under) continue;
            Collect(go, under ? leaving : staying);
        }
        long freed = 0;
        foreach (var sprite in leaving)
            if (!staying.Contains(sprite)) freed += sprite.ReleaseTexture();
        return freed;
    }

    private static void Collect(GameObject go, HashSet<Sprite> into)
    {
        foreach (var component in go.Components)
        {
            foreach (var field in FieldsOf(component.GetType()))
            {
                switch (field.GetValue(component))
                {
                    case Sprite s: into.Add(s); break;
                    case IEnumerable list and not string:
                        foreach (var item in list) if (item is Sprite s) into.Add(s);
                        break;
                }
            }
        }
    }

    // instance fields, of every class up the chain, that can hold a sprite
    private static FieldInfo[] FieldsOf(Type type) => SpriteFields.GetOrAdd(type, t =>
    {
        var found = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft == typeof(Sprite) || (typeof(IEnumerable).IsAssignableFrom(ft) && ft != typeof(string) && HoldsSprites(ft)))
                    found.Add(f);
            }
        }
        return found.ToArray();
    });

    private static bool HoldsSprites(Type collection)
    {
        if (collection.IsArray) return collection.GetElementType() == typeof(Sprite);
        return collection.IsGenericType && collection.GetGenericArguments().Any(a => a == typeof(Sprite));
    }
}
