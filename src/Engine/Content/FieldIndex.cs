/*
 * Gives each type a map from code name to FieldInfo, built from FieldPlan on first request and
 * then kept. Find, Names and Suggest all go through For, which holds the lock while it reads or
 * fills the cache. A stored map is not changed again, so callers read it outside the lock.
 */
using System.Reflection;

namespace Engine.Content;

/// <summary>Authored fields of a type by code name (the same fields Instantiate copies).</summary>
internal static class FieldIndex
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> ByType = new();
    private static readonly object Gate = new();

    public static FieldInfo? Find(Type type, string name)
    {
        var map = For(type);
        return map.TryGetValue(name, out var f) ? f : null;
    }

    public static IReadOnlyCollection<string> Names(Type type) => For(type).Keys;

    /// <summary>" (did you mean 'color'?)" when a field differs only in case or by a typo.</summary>
    public static string Suggest(Type type, string name)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in For(type).Keys)
        {
            // A difference in case alone scores 0 and so beats any typo.
            int d = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(candidate.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = candidate; }
        }
        // Allows one edit up to five letters and a third of the length beyond: 'colr' is 1 from
        // 'color' and is suggested.
        return best is not null && bestDistance <= Math.Max(1, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    private static Dictionary<string, FieldInfo> For(Type type)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // TryAdd keeps the first field of a name, so a derived field hides a base one.
            foreach (var f in FieldPlan.For(type)) map.TryAdd(f.Name, f); // most derived first
            ByType[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Edit distance with two rows; after each swap prev holds the finished row, which is why the
    /// result is read from it.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
