namespace Brevanto;

/// <summary>
/// The player's whole persistent state. Field order is the order on disk; the three switches
/// are integers where exactly 1 means on.
/// </summary>
[Serializable]
public class UserData
{
    public int currentLevel;
    public int Music = 1;
    public int Sound = 1;
    public int Haptic = 1;
    public string? AppVersion;
    public string? nameMusic = "Back";
}
