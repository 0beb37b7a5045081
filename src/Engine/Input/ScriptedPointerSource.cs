/*
 * Keeps a list of the pointers that code has put down and hands over the whole list at each read,
 * so a pointer stays down at its last position until it is lifted.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Pointers put down, moved and lifted by code: tests, bots and replays.</summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    private readonly List<PointerSample> _down = new();

    public void Down(int id, Vector2 screenPosition)
    {
        int i = IndexOf(id);
        if (i >= 0) throw new InvalidOperationException($"Finger {id} is already down.");
        _down.Add(new PointerSample(id, screenPosition));
    }

    public void Move(int id, Vector2 screenPosition)
    {
        int i = IndexOf(id);
        if (i < 0) throw new InvalidOperationException($"Finger {id} is not down.");
        // Swaps in a new sample at the same index, so a moved pointer keeps its place in the
        // order.
        _down[i] = new PointerSample(id, screenPosition);
    }

    public void Up(int id)
    {
        int i = IndexOf(id);
        if (i < 0) throw new InvalidOperationException($"Finger {id} is not down.");
        _down.RemoveAt(i);
    }

    /// <summary>Lifts every finger.</summary>
    public void Clear() => _down.Clear();

    public bool IsDown(int id) => IndexOf(id) >= 0;

    /// <summary>
    /// Copies the list without emptying it; a pointer put down and lifted between two reads is
    /// therefore not reported.
    /// </summary>
    public void ReadPointers(List<PointerSample> into) => into.AddRange(_down);

    private int IndexOf(int id)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].Id == id) return i;
        return -1;
    }
}
