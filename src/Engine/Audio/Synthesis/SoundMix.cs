using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Audio.Synthesis;

/// <summary>
/// How loud each kind of clip is made: a target loudness (LUFS, see <see cref="Loudness"/>) for
/// one-shot effects, for looping effects and for music, and a peak no clip may pass (dBFS). Read
/// from the sound folder's mix file, so the balance is set in one place.
/// </summary>
public sealed record SoundMix(float Ceiling, float Effect, float Loop, float Music)
{
    /// <summary>The mix file's name in the sound folder; it is not a sound.</summary>
    public const string FileName = "mix.yaml";

    /// <summary>What a bank uses without a mix file (the shipped file's values).</summary>
    public static SoundMix Default { get; } = new(Ceiling: -3f, Effect: -16f, Loop: -24f, Music: -25f);

    /// <summary>The loudness a recipe is normalised to, before its own trim.</summary>
    public float TargetFor(SoundRecipe recipe) =>
        recipe.Kind == SoundKind.Music ? Music : recipe.Loop ? Loop : Effect;

    public static SoundMix ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SoundRecipeException(path, 0, "cannot be read: " + e.Message);
        }
        return Read(text, path);
    }

    /// <summary>Reads the mix: every key is needed and checked, an unknown one is a fault.</summary>
    public static SoundMix Read(string yaml, string source = FileName)
    {
        YamlMappingNode root;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode m)
                throw new SoundRecipeException(source, 0, "the mix is a mapping of keys to levels.");
            root = m;
        }
        catch (YamlException e)
        {
            throw new SoundRecipeException(source, (int)e.Start.Line, e.Message);
        }

        string[] keys = ["ceiling", "effect", "loop", "music"];
        var values = new float[keys.Length];
        foreach (var (k, v) in root.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "?";
            int index = Array.IndexOf(keys, key);
            if (index < 0) throw new SoundRecipeException(source, (int)k.Start.Line, $"unknown key '{key}'.");
            if (v is not YamlScalarNode { Value: { } text }
                || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var level)
                || !float.IsFinite(level))
                throw new SoundRecipeException(source, (int)v.Start.Line, $"'{key}': expected a level in dB.");
            if (level is > 0 or < -60)
                throw new SoundRecipeException(source, (int)v.Start.Line, $"'{key}': {level.ToString(CultureInfo.InvariantCulture)} is outside -60..0.");
            values[index] = level;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            if (!root.Children.ContainsKey(new YamlScalarNode(keys[i])))
                throw new SoundRecipeException(source, (int)root.Start.Line, $"the mix needs '{keys[i]}'.");
        }
        return new SoundMix(values[0], values[1], values[2], values[3]);
    }
}
