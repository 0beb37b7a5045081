
namespace Brevanto;

/// <summary>The stop-the-item mechanic's class-level lose event (the mechanic itself is the other part of this class).</summary>
public partial class CheckMoveItem
{
    private sealed class LoseHandlers : ClassEvents.Handlers;

    /// <summary>Raised when the item is stopped outside the tolerance; shared by every instance.</summary>
    public static event Event onLose
    {
        add => ClassEvents.Add<LoseHandlers>(value);
        remove => ClassEvents.Remove<LoseHandlers>(value);
    }

    internal static void RaiseLose() => ClassEvents.Raise<LoseHandlers>();
}
