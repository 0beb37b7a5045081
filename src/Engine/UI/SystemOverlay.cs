namespace Engine.UI;

/// <summary>
/// Marks an interface object (and everything under it) as drawn over the game by the platform
/// rather than by the game itself, as advertisements and the camera preview are on a phone: it
/// shows in the window but is left out of screen captures.
/// </summary>
public sealed class SystemOverlay : Behaviour
{
}
