using System.Collections.Concurrent;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// Every sound recipe of a folder (content/sounds/*.yaml), by name (the file's name). Recipes are
/// read and checked at load; a clip is synthesised on first use, or all at once by <see cref="Preload"/>.
/// A recipe with a fault is left out and its fault listed in <see cref="Faults"/>. The folder's
/// mix file (<see cref="SoundMix.FileName"/>) sets how loud each kind of clip is made.
/// </summary>
public sealed class SoundBank
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundBank>> Folders = new(StringComparer.Ordinal);

    private readonly Dictionary<string, SoundRecipe> _recipes;
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public SoundBank(IEnumerable<SoundRecipe> recipes, IReadOnlyList<SoundRecipeException>? faults = null, SoundMix? mix = null)
    {
        _recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        foreach (var r in recipes) _recipes[r.Name] = r;
        Faults = faults ?? [];
        Mix = mix ?? SoundMix.Default;
    }

    /// <summary>
    /// Reads every *.yaml recipe in the folder and its mix file (a missing folder gives an empty bank
    /// with one fault; a missing or faulty mix file, the default mix, with a fault when faulty).
    /// </summary>
    public static SoundBank LoadFolder(string folder)
    {
        var recipes = new List<SoundRecipe>();
        var faults = new List<SoundRecipeException>();
        if (!Directory.Exists(folder))
        {
            faults.Add(new SoundRecipeException(folder, 0, "the sound folder does not exist."));
            return new SoundBank(recipes, faults);
        }
        SoundMix? mix = null;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            try
            {
                if (Path.GetFileName(file) == SoundMix.FileName) mix = SoundMix.ReadFile(file);
                else recipes.Add(SoundRecipeReader.ReadFile(file));
            }
            catch (SoundRecipeException e) { faults.Add(e); }
        }
        return new SoundBank(recipes, faults, mix);
    }

    /// <summary>The bank of a folder, read once per process and shared (clips never change).</summary>
    public static SoundBank ForFolder(string folder) =>
        Folders.GetOrAdd(Path.GetFullPath(folder), f => new Lazy<SoundBank>(() => LoadFolder(f))).Value;

    public IReadOnlyCollection<string> Names => _recipes.Keys;

    public IReadOnlyList<SoundRecipeException> Faults { get; }

    /// <summary>The loudness each kind of clip is made to.</summary>
    public SoundMix Mix { get; }

    /// <summary>What the recipes do that is probably not meant (decays cut short), in name order.</summary>
    public IEnumerable<SoundRecipeWarning> Warnings =>
        _recipes.Keys.Order(StringComparer.Ordinal).SelectMany(n => _recipes[n].Warnings);

    public bool Contains(string name) => _recipes.ContainsKey(name);

    public SoundRecipe? Recipe(string name) => _recipes.GetValueOrDefault(name);

    /// <summary>The named clip, synthesised on first use. Throws when there is no such sound.</summary>
    public AudioClip Get(string name)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"There is no sound named '{name}'.");
        return _clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => SoundSynthesizer.Render(recipe, Mix))).Value;
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        if (!_recipes.ContainsKey(name))
        {
            clip = null!;
            return false;
        }
        clip = Get(name);
        return true;
    }

    /// <summary>Synthesises every clip now, in parallel; a recipe that fails to render is reported and left out.</summary>
    public IReadOnlyList<SoundRecipeException> Preload()
    {
        var failed = new ConcurrentBag<SoundRecipeException>();
        Parallel.ForEach(_recipes.Keys.ToArray(), name =>
        {
            try { Get(name); }
            catch (SoundRecipeException e) { failed.Add(e); }
        });
        return failed.ToArray();
    }
}
