namespace Brevanto;

public enum TypeSound
{
    /// <summary>A background track.</summary>
    Music = 0,
    SoundEffect = 1,
}
