using Engine.Rendering;

namespace Engine.Tests.Tweening;

/// <summary>A bare coloured component for colour tweens to drive.</summary>
internal sealed class Tint : Component, IColored
{
    public Color Color { get; set; } = Color.White;
}
