namespace Engine.Rendering;

/// <summary>Something drawn with a tint colour (sprite renderers, interface graphics, text); colour and alpha tweens drive it.</summary>
public interface IColored
{
    Color Color { get; set; }
}
