
namespace Brevanto;

/// <summary>The fruit-slicing mechanic's class-level lose event (the mechanic itself is the other part of this class).</summary>
public partial class TapFruit
{
    private sealed class LoseTapHandlers : ClassEvents.Handlers;

    /// <summary>Raised when the knife's sweep ends before enough fruit was sliced; shared by every instance.</summary>
    public static event Event onLoseTap
    {
        add => ClassEvents.Add<LoseTapHandlers>(value);
        remove => ClassEvents.Remove<LoseTapHandlers>(value);
    }

    internal static void RaiseLoseTap() => ClassEvents.Raise<LoseTapHandlers>();
}
