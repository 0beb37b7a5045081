
namespace Brevanto;

/// <summary>The colour-order mechanic's class-level lose event (the mechanic itself is the other part of this class).</summary>
public partial class TapMoveColor
{
    private sealed class LoseTapColorHandlers : ClassEvents.Handlers;

    /// <summary>Raised when all three colours were tapped in the wrong order; shared by every instance.</summary>
    public static event Event onLoseTapColor
    {
        add => ClassEvents.Add<LoseTapColorHandlers>(value);
        remove => ClassEvents.Remove<LoseTapColorHandlers>(value);
    }

    internal static void RaiseLoseTapColor() => ClassEvents.Raise<LoseTapColorHandlers>();
}
