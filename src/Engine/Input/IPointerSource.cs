using System.Numerics;

namespace Engine.Input;

/// <summary>One pointer touching the screen at the moment it was sampled, in window pixels (origin top left, y down).</summary>
public readonly record struct PointerSample(int Id, Vector2 ScreenPosition);

/// <summary>
/// Something that knows which pointers touch the screen: the mouse, a touch screen, a test script.
/// The finger module asks each source once per frame, in the input phase.
/// </summary>
public interface IPointerSource
{
    /// <summary>Appends every pointer that is down right now. Ids must stay the same while a pointer stays down.</summary>
    void ReadPointers(List<PointerSample> into);
}
