/*
 * Passes the screens' sound names to the audio manager; without one, nothing plays.
 */
namespace Brevanto;

/// <summary>The sounds the screens play.</summary>
internal static class ScreenSound
{
    public const string Click = "Click";

    public static void Play(string name) => AudioManager.Instance?.PlaySoundEffect(name);

    public static void PlayClick() => Play(Click);
}
