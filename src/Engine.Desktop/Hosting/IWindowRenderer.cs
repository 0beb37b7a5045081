using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Hosting;

/// <summary>Draws a world's frame (its draw list) into the window's back buffer.</summary>
public interface IWindowRenderer : IDisposable
{
    void Initialize(GraphicsDevice device);

    /// <summary>Called after the world's draw phase, with the back buffer bound.</summary>
    void Render(World world, GraphicsDevice device);
}
