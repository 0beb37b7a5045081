/*
 * Turns settings YAML text into the flat name-to-text dictionary that GameSettings keeps as its
 * authored and player layers. Parse loads the YAML and accepts at most one document with a map at
 * its root; Flatten then walks the maps recursively, filling one shared dictionary through Add.
 * Faults in the text leave as FormatException, which GameSettings catches to ignore the file as a
 * whole, so a half-filled dictionary never reaches it.
 */
using Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Settings;

/// <summary>
/// Reads a settings YAML file into flat keys: nested maps join their keys with '.', a list of
/// plain values becomes one comma-separated value.
/// </summary>
public static class SettingsFile
{
    /// <summary>A settings file is a page of names and values; anything this big is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Parses YAML text; throws <see cref="FormatException"/> with the line of the first fault.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var stream = new YamlStream();
        // The caller catches only FormatException, so a YAML fault is rewrapped as one, with its
        // line in the message and the cause kept inside.
        try { stream.Load(new GuardedYamlParser(new StringReader(text))); }
        catch (YamlException e) { throw new FormatException($"line {e.Start.Line}: {Clean(e)}", e); }
        if (stream.Documents.Count == 0) return values;
        if (stream.Documents.Count > 1) throw new FormatException("more than one YAML document");
        var root = stream.Documents[0].RootNode;
        // A document without content is a valid file that sets nothing, not a fault.
        if (root is YamlScalarNode { Value: null or "" }) return values;
        if (root is not YamlMappingNode map) throw new FormatException($"line {root.Start.Line}: the file must be a map of names to values");
        Flatten(map, "", values);
        return values;
    }

    private static void Flatten(YamlMappingNode map, string prefix, Dictionary<string, string> into)
    {
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { Length: > 0 } name })
                throw new FormatException($"line {keyNode.Start.Line}: a setting name must be plain text");
            // Normalising before Add makes names that differ only in case collide: SDK_Key and
            // sdk_key under ads both become ads.sdk_key, and the second is rejected.
            var key = GameSettings.NormalizeKey(prefix + name);
            switch (valueNode)
            {
                case YamlMappingNode child:
                    Flatten(child, key + ".", into);
                    break;
                case YamlSequenceNode list:
                    var items = new List<string>();
                    foreach (var item in list.Children)
                    {
                        if (item is not YamlScalarNode s) throw new FormatException($"line {item.Start.Line}: '{key}' may list only plain values");
                        items.Add(s.Value ?? "");
                    }
                    // [a, b] is stored as "a,b", the form GameSettings.GetList splits again.
                    Add(into, key, string.Join(",", items), keyNode);
                    break;
                case YamlScalarNode scalar:
                    Add(into, key, IsNull(scalar) ? "" : scalar.Value ?? "", keyNode);
                    break;
                default:
                    throw new FormatException($"line {valueNode.Start.Line}: '{key}' has a value of an unknown kind");
            }
        }
    }

    /// <summary>
    /// The style test keeps a quoted "null" or "~" as text; only the unquoted forms become empty.
    /// </summary>
    private static bool IsNull(YamlScalarNode s)
        => s.Style == ScalarStyle.Plain && s.Value is null or "~" or "null" or "Null" or "NULL";

    /// <summary>
    /// Catches duplicates that arise only from flattening, such as a.b written directly beside a
    /// map a that holds b.
    /// </summary>
    private static void Add(Dictionary<string, string> into, string key, string value, YamlNode at)
    {
        if (!into.TryAdd(key, value)) throw new FormatException($"line {at.Start.Line}: '{key}' is set twice");
    }

    /// <summary>
    /// The inner exception's message is preferred when there is one. A leading position is cut
    /// after the first "): ", so "(a): b" gives "b".
    /// </summary>
    private static string Clean(YamlException e)
    {
        var m = e.InnerException?.Message ?? e.Message;
        if (m.StartsWith("Duplicate key ", StringComparison.Ordinal)) return $"'{m["Duplicate key ".Length..]}' is set twice";
        // YamlDotNet prefixes positions of its own; keep the reason only
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        return close >= 0 && m.StartsWith('(') ? m[(close + 3)..] : m;
    }
}
