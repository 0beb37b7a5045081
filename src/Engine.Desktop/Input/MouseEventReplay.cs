using System.Numerics;

namespace Engine.Desktop.Input;

/// <summary>
/// Mouse button presses, releases and moves recorded as they happen, handed out one frame at a
/// time. A frame takes at most one press or release, so a click that starts and ends between two
/// frames is held for one frame and lifted on the next instead of being lost. Recording may happen
/// on any thread; <see cref="Advance"/> runs on the frame loop.
/// </summary>
public sealed class MouseEventReplay
{
    private enum Kind : byte { Move, Press, Release }

    private readonly record struct Entry(Kind Kind, Vector2 Position);

    private readonly Lock _lock = new();
    private Entry[] _queue = new Entry[16];
    private int _head;
    private int _count;
    private bool _held;
    private Vector2 _position;

    /// <summary>Whether the button was held at the end of the last <see cref="Advance"/>.</summary>
    public bool Held
    {
        get { lock (_lock) return _held; }
    }

    public void Press(Vector2 position) => Record(Kind.Press, position);

    public void Release(Vector2 position) => Record(Kind.Release, position);

    public void Move(Vector2 position) => Record(Kind.Move, position);

    /// <summary>Drops everything recorded and lifts the button.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _head = 0;
            _count = 0;
            _held = false;
        }
    }

    /// <summary>
    /// Plays the recorded events up to and including the next press or release and answers
    /// whether the button is held for the coming frame, and where.
    /// </summary>
    public bool Advance(out Vector2 position)
    {
        lock (_lock)
        {
            while (_count > 0)
            {
                var e = _queue[_head];
                _head = (_head + 1) % _queue.Length;
                _count--;
                _position = e.Position;
                bool changes = e.Kind switch
                {
                    Kind.Press => !_held,
                    Kind.Release => _held,
                    _ => false,
                };
                if (!changes) continue;
                _held = e.Kind == Kind.Press;
                break; // the rest waits for the next frame, so this change is seen
            }
            position = _position;
            return _held;
        }
    }

    private void Record(Kind kind, Vector2 position)
    {
        lock (_lock)
        {
            // moves in a row keep only the latest, so a long frame cannot pile them up
            if (kind == Kind.Move && _count > 0)
            {
                int last = (_head + _count - 1) % _queue.Length;
                if (_queue[last].Kind == Kind.Move)
                {
                    _queue[last] = new Entry(kind, position);
                    return;
                }
            }
            if (_count == _queue.Length) Grow();
            _queue[(_head + _count) % _queue.Length] = new Entry(kind, position);
            _count++;
        }
    }

    private void Grow()
    {
        var bigger = new Entry[_queue.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _queue[(_head + i) % _queue.Length];
        _queue = bigger;
        _head = 0;
    }
}
