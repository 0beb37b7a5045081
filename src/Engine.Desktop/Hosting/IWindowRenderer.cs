using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Hosting;

/// <summary>Draws a world's frame (its draw list) into the window's back buffer.</summary>
public interface IWindowRenderer : IDisposable
{
    void Initialize(GraphicsDevice device);

    /// <summary>Called after the world's draw phase, with the back buffer bound.</summary>
    void Render(World world, GraphicsDevice device);

    /// <summary>
    /// Draws the frame for a screen capture, into the render target the host has bound: the game's
    /// own picture, without what the platform draws over it. By default the same as <see cref="Render"/>.
    /// </summary>
    void RenderForCapture(World world, GraphicsDevice device) => Render(world, device);

    /// <summary>
    /// Whether this renderer's drawing changed since the last frame painted, for a renderer that
    /// draws more than the world's draw list; the host then paints a frame it would otherwise skip.
    /// </summary>
    bool NeedsRepaint(World world) => false;

    /// <summary>Called instead of <see cref="Render"/> for a frame the host did not paint (the window already shows it).</summary>
    void FrameSkipped(World world) { }
}
