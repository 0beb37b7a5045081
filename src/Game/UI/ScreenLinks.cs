using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>What the screens ask of the game session (the game manager and the player record).</summary>
public interface IScreenSession
{
    bool IsChallenge { get; }
    int CurrentLevel { get; set; }
    int Music { get; set; }
    int Sound { get; set; }
    int Haptic { get; set; }
    /// <summary>Icons of the authored catalogue, in authored order.</summary>
    IReadOnlyList<Sprite?> CatalogueIcons { get; }
    /// <summary>Icons of the play order, by position.</summary>
    IReadOnlyList<Sprite?> PlayOrderIcons { get; }
    void SetData();
    void StartGame(int level, bool challenge);
    void LoadLevelNew(int level);
    void NextLevel();
    void OnPlayAgain();
    void DestroyLevelCurrent();
    /// <summary>Finishes the running level, if there is one.</summary>
    void FinishLevel(bool win);
}

/// <summary>What the screens ask of the sound.</summary>
public interface IScreenServices
{
    void PlaySoundEffect(string name);
    void PlayBackgroundMusic(string name);
    void ToggleBackgroundMusic(bool on);
    void ToggleSoundEffects(bool on);
}

/// <summary>
/// The screens' links to the session and the sound, per world. Until those classes are part of
/// the game they are plugged in here; with none plugged in a call does nothing.
/// </summary>
public sealed class ScreenLinks
{
    public IScreenSession? Session;
    public IScreenServices? Services;

    public static ScreenLinks Current => World.Current.Statics<ScreenLinks>();
}
