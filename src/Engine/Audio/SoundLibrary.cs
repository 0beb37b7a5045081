namespace Engine.Audio;

/// <summary>
/// The world's sounds: the bank of its content folder's sounds/. Faults in the recipes (and their
/// warnings) are logged once when the library is first used; a missing sound is an error line, never a crash.
/// </summary>
public sealed class SoundLibrary : WorldModule
{
    private SoundBank? _bank;

    /// <summary>The bank in use; a host or test may set its own before the first lookup.</summary>
    public SoundBank Bank
    {
        get
        {
            if (_bank is null)
            {
                _bank = SoundBank.ForFolder(Path.Combine(World.Paths.ContentRoot, "sounds"));
                foreach (var fault in _bank.Faults) World.Log.Error("Sound recipe: " + fault.Message);
                foreach (var warning in _bank.Warnings) World.Log.Warning("Sound recipe: " + warning);
            }
            return _bank;
        }
        set => _bank = value;
    }

    protected override void OnAttach(World world) { }

    /// <summary>
    /// Synthesises every clip on a worker thread, so the first scene that names them does not wait.
    /// Clips asked for meanwhile are made once either way; failures are logged.
    /// </summary>
    public Task PreloadInBackground()
    {
        var bank = Bank;
        var log = World.Log;
        return Task.Run(() =>
        {
            try
            {
                foreach (var fault in bank.Preload()) log.Error("Sound recipe: " + fault.Message);
            }
            catch (Exception e) { log.Exception(e); }
        });
    }

    /// <summary>The named clip, or null (with an error line) when there is none or it cannot be made.</summary>
    public AudioClip? Get(string name)
    {
        try
        {
            if (Bank.TryGet(name, out var clip)) return clip;
            World.Log.Error($"There is no sound named '{name}'.");
        }
        catch (Synthesis.SoundRecipeException e)
        {
            World.Log.Error("Sound recipe: " + e.Message);
        }
        return null;
    }
}
