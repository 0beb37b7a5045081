namespace Brevanto;

/// <summary>
/// The player's music and sound switches and the remembered track, as the audio manager reads
/// them. The game manager provides them over the player record (exactly 1 means on).
/// </summary>
public interface IAudioSwitches
{
    bool isMusic { get; set; }
    bool isSound { get; }
    string NameMusic { get; set; }
}
