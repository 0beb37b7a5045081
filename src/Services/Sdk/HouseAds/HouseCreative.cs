using Engine;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vamdra.Sdk.HouseAds;

/// <summary>One house advertisement: a level of the game with its picture and words.</summary>
public sealed record HouseCreative(string Id, int Level, string Title, string Pitch, string Sprite, string? Icon);

/// <summary>
/// The house network's creatives, read from content/config/house_ads.yaml:
/// <code>
/// creatives:
///   - { id: cups, level: 11, title: "Where is the ball?", pitch: "Follow the cups", sprite: ads/creative_cups }
/// </code>
/// "icon" (optional) names the level's own icon sprite, used instead of "sprite" when it exists.
/// </summary>
public static class HouseCreatives
{
    public const string File = "config/house_ads.yaml";

    /// <summary>Shown when the catalogue cannot be read.</summary>
    public static readonly HouseCreative Fallback = new("brevanto", 0, "Brevanto", "Tiny puzzles against the clock. How many can you solve?", "ads/creative_brevanto", null);

    /// <summary>Reads the catalogue; faults are logged and the fallback creative stands in.</summary>
    public static IReadOnlyList<HouseCreative> Load(string contentRoot, Logger log)
    {
        var path = Path.Combine(contentRoot, File);
        try
        {
            var read = OutsideFile.Read(path, 256 * 1024);
            if (!read.Ok) throw new IOException(read.Reason);
            var list = Parse(read.Text);
            if (list.Count > 0) return list;
            log.Warning($"House ads: {File} lists no creatives; the game's own banner art is shown.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or YamlException)
        {
            log.Error($"House ads: {File} cannot be read ({e.Message}); the game's own banner art is shown.");
        }
        return [Fallback];
    }

    internal static List<HouseCreative> Parse(string text)
    {
        var stream = new YamlStream();
        stream.Load(new Engine.Content.GuardedYamlParser(new StringReader(text)));
        var result = new List<HouseCreative>();
        if (stream.Documents.Count == 0) return result;
        if (stream.Documents[0].RootNode is not YamlMappingNode root
            || !root.Children.TryGetValue(new YamlScalarNode("creatives"), out var node)
            || node is not YamlSequenceNode items)
            throw new FormatException("expected a list under 'creatives'");
        foreach (var item in items)
        {
            if (item is not YamlMappingNode map) throw new FormatException($"line {item.Start.Line}: a creative is a map of id, level, title, pitch and sprite");
            string Get(string key, bool required = true)
            {
                if (map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode { Value: { Length: > 0 } s }) return s;
                if (required) throw new FormatException($"line {map.Start.Line}: the creative has no '{key}'");
                return "";
            }
            if (!int.TryParse(Get("level"), out var level) || level < 1)
                throw new FormatException($"line {map.Start.Line}: 'level' must be a level number");
            var icon = Get("icon", required: false);
            result.Add(new HouseCreative(Get("id"), level, Get("title"), Get("pitch"), Get("sprite"), icon.Length == 0 ? null : icon));
        }
        return result;
    }
}
