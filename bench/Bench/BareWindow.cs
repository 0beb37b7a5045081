using Engine.Desktop.Hosting;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// The floor the window benchmarks compare the game with: a MonoGame DesktopGL window of the
/// game's default size and frame rate, synchronised to the display like the game's, that clears
/// to the sky colour every frame and draws nothing else.
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private static readonly Color Sky = new(189, 224, 254);
    private readonly Func<BareWindow, bool>? _updated;
    private readonly Func<BareWindow, bool>? _drawn;

    /// <param name="updated">after each update; false closes the window</param>
    /// <param name="drawn">after each frame is drawn (before it is presented); false closes the window</param>
    public BareWindow(Func<BareWindow, bool>? updated = null, Func<BareWindow, bool>? drawn = null)
    {
        _updated = updated;
        _drawn = drawn;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DesktopHostOptions.DefaultWidth,
            PreferredBackBufferHeight = DesktopHostOptions.DefaultHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    }

    /// <summary>Updates run so far.</summary>
    public long Frames { get; private set; }

    protected override void Update(GameTime gameTime)
    {
        Frames++;
        base.Update(gameTime);
        if (_updated is not null && !_updated(this)) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Sky);
        base.Draw(gameTime);
        if (_drawn is not null && !_drawn(this)) Exit();
    }
}
