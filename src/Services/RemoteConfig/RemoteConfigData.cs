using System.Globalization;

namespace Vamdra.RemoteConfig;

/// <summary>The declared keys with their defaults, and the live dictionary every look-up reads.</summary>
[Serializable]
public sealed class RemoteConfigData
{
    public bool isGetRemoteConfig;
    public List<RemoteConfigEntry> RemoteConfigList = new();

    /// <summary>Key to value (bool, int or string): the defaults from <see cref="SetDefaultValue"/>, then the fetched values.</summary>
    [NonSerialized] public Dictionary<string, object> RemoteConfigDict = new(StringComparer.Ordinal);

    /// <summary>Builds <see cref="RemoteConfigDict"/> from the list; an entry whose default does not read as its type gets no value.</summary>
    public void SetDefaultValue()
    {
        RemoteConfigDict = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in RemoteConfigList ?? new List<RemoteConfigEntry>())
        {
            if (entry is null || string.IsNullOrEmpty(entry.key)) continue;
            switch (entry.type)
            {
                case RemoteConfigType.BOOL:
                    if (RemoteConfigEntry.TryParseBool(entry.defaultValue, out var b))
                    {
                        entry.SetValue(b);
                        RemoteConfigDict[entry.key] = b;
                    }
                    break;
                case RemoteConfigType.INT:
                    if (RemoteConfigEntry.TryParseInt(entry.defaultValue, out var i))
                    {
                        entry.SetValue(i);
                        RemoteConfigDict[entry.key] = i;
                    }
                    break;
                default:
                    var s = (entry.defaultValue ?? "").Trim();
                    entry.SetValue(s);
                    RemoteConfigDict[entry.key] = s;
                    break;
            }
        }
    }

    /// <summary>
    /// The authoring check: the first entry with an empty key or default, a default that does not
    /// read as its type, or a repeated key makes the list invalid, with the reason in <paramref name="message"/>.
    /// </summary>
    public static bool IsValidRemoteConfigList(List<RemoteConfigEntry>? list, out string message)
    {
        message = "";
        if (list is null || list.Count == 0) return true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null || string.IsNullOrWhiteSpace(entry.key) || string.IsNullOrWhiteSpace(entry.defaultValue))
            {
                message = string.Format(CultureInfo.InvariantCulture, "element {0} : name or default value MUST NOT EMPTY", i);
                return false;
            }
            if (!entry.IsValidDefaultValue())
            {
                message = string.Format(CultureInfo.InvariantCulture, "element {0} : default value IS INVALID", i);
                return false;
            }
            if (!seen.Add(entry.key))
            {
                message = string.Format(CultureInfo.InvariantCulture, "element {0} : Key is already existed", i);
                return false;
            }
        }
        return true;
    }
}
