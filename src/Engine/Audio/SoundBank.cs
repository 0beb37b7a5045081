using System.Collections.Concurrent;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// Every sound recipe of a folder (content/sounds/*.yaml), by name (the file's name). Recipes are
/// read and checked at load; a clip is synthesised on first use, or all at once by <see cref="Preload"/>.
/// A recipe with a fault is left out and its fault listed in <see cref="Faults"/>.
/// </summary>
public sealed class SoundBank
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundBank>> Folders = new(StringComparer.Ordinal);

    private readonly Dictionary<string, SoundRecipe> _recipes;
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public SoundBank(IEnumerable<SoundRecipe> recipes, IReadOnlyList<SoundRecipeException>? faults = null)
    {
        _recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        foreach (var r in recipes) _recipes[r.Name] = r;
        Faults = faults ?? [];
    }

    /// <summary>Reads every *.yaml recipe in the folder (a missing folder gives an empty bank with one fault).</summary>
    public static SoundBank LoadFolder(string folder)
    {
        var recipes = new List<SoundRecipe>();
        var faults = new List<SoundRecipeException>();
        if (!Directory.Exists(folder))
        {
            faults.Add(new SoundRecipeException(folder, 0, "the sound folder does not exist."));
            return new SoundBank(recipes, faults);
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            try { recipes.Add(SoundRecipeReader.ReadFile(file)); }
            catch (SoundRecipeException e) { faults.Add(e); }
        }
        return new SoundBank(recipes, faults);
    }

    /// <summary>The bank of a folder, read once per process and shared (clips never change).</summary>
    public static SoundBank ForFolder(string folder) =>
        Folders.GetOrAdd(Path.GetFullPath(folder), f => new Lazy<SoundBank>(() => LoadFolder(f))).Value;

    public IReadOnlyCollection<string> Names => _recipes.Keys;

    public IReadOnlyList<SoundRecipeException> Faults { get; }

    public bool Contains(string name) => _recipes.ContainsKey(name);

    public SoundRecipe? Recipe(string name) => _recipes.GetValueOrDefault(name);

    /// <summary>The named clip, synthesised on first use. Throws when there is no such sound.</summary>
    public AudioClip Get(string name)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"There is no sound named '{name}'.");
        return _clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => SoundSynthesizer.Render(recipe))).Value;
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
