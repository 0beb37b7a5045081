using Engine;

namespace Brevanto;

/// <summary>
/// The game's haptic effects, gated by the player's vibration switch (with no game manager they
/// play). The game uses <see cref="Success"/>, the pulse of a perfect block drop.
/// </summary>
public static class Taptic
{
    // alternating wait and pulse in milliseconds, starting with a wait, and an amplitude (0-255) for each
    private static readonly long[] SuccessPattern = [0, 20, 20, 80];
    private static readonly int[] SuccessAmplitudes = [0, 40, 0, 255];
    private static readonly long[] WarningPattern = [0, 40, 80, 40];
    private static readonly int[] WarningAmplitudes = [0, 200, 0, 120];
    private static readonly long[] FailurePattern = [0, 40, 40, 40, 40, 60];
    private static readonly int[] FailureAmplitudes = [0, 160, 0, 200, 0, 255];
    private static readonly long[] SelectionPattern = [0, 10];
    private static readonly int[] SelectionAmplitudes = [0, 60];
    private static readonly long[] LightPattern = [0, 20];
    private static readonly int[] LightAmplitudes = [0, 80];
    private static readonly long[] MediumPattern = [0, 30];
    private static readonly int[] MediumAmplitudes = [0, 160];
    private static readonly long[] HeavyPattern = [0, 40];
    private static readonly int[] HeavyAmplitudes = [0, 255];

    public static void Success() => Play(SuccessPattern, SuccessAmplitudes);
    public static void Warning() => Play(WarningPattern, WarningAmplitudes);
    public static void Failure() => Play(FailurePattern, FailureAmplitudes);
    public static void Selection() => Play(SelectionPattern, SelectionAmplitudes);
    public static void Light() => Play(LightPattern, LightAmplitudes);
    public static void Medium() => Play(MediumPattern, MediumAmplitudes);
    public static void Heavy() => Play(HeavyPattern, HeavyAmplitudes);

    /// <summary>Vibration is on unless the game manager's switch says off.</summary>
    public static bool Allowed => GameManager.Instance is not { } gm || gm.isTapTic;

    private static void Play(long[] pattern, int[] amplitudes)
    {
        if (!Allowed) return;
        World.Current.Module<Vibration>().Vibrate(pattern, amplitudes);
    }
}
