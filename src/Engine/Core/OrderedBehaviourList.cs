namespace Engine;

/// <summary>
/// Behaviours sorted by execution order (stable). Adds and removes made while the list is being
/// walked are buffered and applied at the next <see cref="Flush"/>, so iteration never sees them.
/// Membership is two bits on the behaviour itself (one list of each kind per world, so a bit per
/// list is enough): whether it belongs, and whether it is still stored here or waiting to be.
/// </summary>
internal sealed class OrderedBehaviourList
{
    private Behaviour[] _items = new Behaviour[64];
    private int _count;
    private readonly List<Behaviour> _pending = new(16);
    private long[] _keys = new long[16];
    private Behaviour[] _sorted = new Behaviour[16];
    private readonly byte _member;
    private readonly byte _stored;
    private bool _needsCompaction;

    /// <param name="index">0, 1 or 2: which pair of the behaviour's membership bits this list uses.</param>
    public OrderedBehaviourList(int index)
    {
        _member = (byte)(1 << (2 * index));
        _stored = (byte)(2 << (2 * index));
    }

    public int Count => _count;

    /// <summary>The backing store; entries past <see cref="Count"/> are unused. Valid until the next flush.</summary>
    internal Behaviour[] Items => _items;

    /// <summary>The behaviour's bit that is set while it belongs to this list.</summary>
    internal byte MemberBit => _member;

    public Behaviour this[int index] => _items[index];

    public bool Contains(Behaviour b) => (b.LoopMembership & _member) != 0;

    public void Add(Behaviour b)
    {
        if ((b.LoopMembership & _member) != 0) return;
        b.LoopMembership |= _member;
        // removed and added back before a flush: it is still in place, so it only becomes a member again
        if ((b.LoopMembership & _stored) != 0) return;
        b.LoopMembership |= _stored;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.LoopMembership & _member) == 0) return;
        b.LoopMembership &= (byte)~_member;
        _needsCompaction = true;
    }

    /// <summary>Applies buffered changes; call only between walks.</summary>
    public void Flush()
    {
        if (_needsCompaction)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var b = _items[r];
                if ((b.LoopMembership & _member) != 0) _items[w++] = b;
                else b.LoopMembership &= (byte)~_stored;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var b = _pending[i];
                if ((b.LoopMembership & _member) != 0) continue;
                b.LoopMembership &= (byte)~_stored;
                _pending.RemoveAt(i);
            }
            _needsCompaction = false;
        }
        if (_pending.Count == 0) return;
        MergePending();
        _pending.Clear();
    }

    // Newcomers sorted by order (stable through their arrival index), then merged into the list from
    // its end in one pass. Equal orders keep the ones already stored first, newcomers in arrival order.
    private void MergePending()
    {
        int m = _pending.Count;
        if (_keys.Length < m)
        {
            int size = Math.Max(m, _keys.Length * 2);
            _keys = new long[size];
            _sorted = new Behaviour[size];
        }
        bool inOrder = true;
        for (int i = 0; i < m; i++)
        {
            var b = _pending[i];
            _keys[i] = ((long)b.TypeInfo.Order << 32) | (uint)i;
            _sorted[i] = b;
            if (i > 0 && _keys[i] < _keys[i - 1]) inOrder = false;
        }
        if (!inOrder) Array.Sort(_keys, _sorted, 0, m);

        int total = _count + m;
        if (_items.Length < total) Array.Resize(ref _items, Math.Max(total, _items.Length * 2));
        int read = _count - 1, take = m - 1, write = total - 1;
        while (take >= 0)
        {
            var next = _sorted[take];
            if (read >= 0 && _items[read].TypeInfo.Order > next.TypeInfo.Order) _items[write--] = _items[read--];
            else { _items[write--] = next; take--; }
        }
        _count = total;
        Array.Clear(_sorted, 0, m);
    }

    /// <summary>True if the member is still in the list (not removed since the last flush).</summary>
    public bool IsMember(Behaviour b) => (b.LoopMembership & _member) != 0;
}
