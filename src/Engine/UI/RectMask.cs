namespace Engine.UI;

/// <summary>Clips the children of its object to its rectangle, for drawing and for input.</summary>
public sealed class RectMask : Behaviour
{
}
