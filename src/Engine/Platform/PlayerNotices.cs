namespace Engine;

/// <summary>
/// Short messages for the player about something that went wrong outside the game (a save that
/// failed, a file that could not be read). Each distinct text is posted once per run; whatever
/// shows notices takes them in order.
/// </summary>
public sealed class PlayerNotices : WorldModule
{
    private readonly Queue<string> _pending = new();
    private readonly HashSet<string> _posted = new(StringComparer.Ordinal);

    protected override void OnAttach(World world) { }

    /// <summary>Every text posted this run, in order (what the player has been or will be told).</summary>
    public IReadOnlyCollection<string> Posted => _posted;

    public int PendingCount => _pending.Count;

    /// <summary>Queues a notice; false when the same text was already posted this run.</summary>
    public bool Post(string text)
    {
        if (!_posted.Add(text)) return false;
        _pending.Enqueue(text);
        return true;
    }

    public bool TryTake(out string text) => _pending.TryDequeue(out text!);
}
