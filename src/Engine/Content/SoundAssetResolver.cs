/*
 * Resolves AudioClip fields by asking the world's sound bank for the name, and turns both an
 * unknown name and a recipe that throws into an error text, so the template reader can report it
 * at the node.
 */
using Engine.Audio;

namespace Engine.Content;

/// <summary>Sound fields take a clip name from the world's sound bank ("click").</summary>
internal sealed class SoundAssetResolver(World world) : IAssetResolver
{
    public bool CanResolve(Type fieldType) => fieldType == typeof(AudioClip);

    public bool TryResolve(Type fieldType, string name, out object? asset, out string error)
    {
        asset = null;
        error = "";
        try
        {
            if (world.Module<SoundLibrary>().Bank.TryGet(name, out var clip)) { asset = clip; return true; }
            error = $"no sound '{name}' (sounds/)";
        }
        catch (Audio.Synthesis.SoundRecipeException e)
        {
            error = $"sound '{name}' cannot be made: {e.Message}";
        }
        return false;
    }
}
