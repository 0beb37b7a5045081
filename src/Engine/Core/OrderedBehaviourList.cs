namespace Engine;

/// <summary>
/// Behaviours sorted by execution order (stable). Adds and removes made while the list is being
/// walked are buffered and applied at the next <see cref="Flush"/>, so iteration never sees them.
/// </summary>
internal sealed class OrderedBehaviourList
{
    private readonly List<Behaviour> _items = new(64);
    private readonly List<Behaviour> _pending = new(16);
    private readonly HashSet<Behaviour> _members = new();
    private bool _needsCompaction;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public bool Contains(Behaviour b) => _members.Contains(b);

    public void Add(Behaviour b)
    {
        if (_members.Add(b)) _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (_members.Remove(b)) _needsCompaction = true;
    }

    /// <summary>Applies buffered changes; call only between walks.</summary>
    public void Flush()
    {
        if (_needsCompaction)
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var b = _items[r];
                if (_members.Contains(b)) _items[w++] = b;
            }
            _items.RemoveRange(w, _items.Count - w);
            for (int i = _pending.Count - 1; i >= 0; i--)
                if (!_members.Contains(_pending[i])) _pending.RemoveAt(i);
            _needsCompaction = false;
        }
        if (_pending.Count == 0) return;
        foreach (var b in _pending)
        {
            int order = b.TypeInfo.Order;
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_items[mid].TypeInfo.Order <= order) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, b);
        }
        _pending.Clear();
    }

    /// <summary>True if the member is still in the list (not removed since the last flush).</summary>
    public bool IsMember(Behaviour b) => _members.Contains(b);
}
