/*
 * Turns the mouse's running wheel total into per-frame notches and passes them, with the pointer
 * in world screen pixels, to the UI while the world is entered.
 */
using Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Desktop.Input;

/// <summary>
/// Hands the mouse wheel to the interface: each notch over a scroll view scrolls it. Call
/// <see cref="Update"/> once per frame before the world's frame.
/// </summary>
public sealed class DesktopWheelInput
{
    private const float UnitsPerNotch = 120f;
    private readonly World _world;
    private readonly Game _game;
    private int _last;
    private bool _primed;

    public DesktopWheelInput(World world, Game game)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _game = game ?? throw new ArgumentNullException(nameof(game));
    }

    public void Update()
    {
        var mouse = Mouse.GetState(_game.Window);
        int value = mouse.ScrollWheelValue;
        // The first call only stores the total, since turns made earlier would otherwise arrive as
        // one jump. After that, 240 going to 360 gives 120, one notch.
        int delta = _primed ? value - _last : 0;
        // Stored before the focus and bounds checks, so turns made in the background or outside
        // the window are dropped, not delivered later.
        _last = value;
        _primed = true;
        if (delta == 0 || !_game.IsActive) return;

        var client = _game.Window.ClientBounds;
        if (mouse.X < 0 || mouse.Y < 0 || mouse.X >= client.Width || mouse.Y >= client.Height) return;
        float sx = client.Width > 0 ? _world.Screen.Width / (float)client.Width : 1f;
        float sy = client.Height > 0 ? _world.Screen.Height / (float)client.Height : 1f;
        using (_world.Enter())
            _world.Module<UIInput>().Wheel(new NVector2(mouse.X * sx, mouse.Y * sy), delta / UnitsPerNotch);
    }
}
