using Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// The keyboard and the first gamepad as game keys: Escape (B) back, Tab and Shift+Tab (shoulder
/// buttons) to the next and previous thing, the arrows (d-pad, left stick) to move, Space or Enter
/// (A) to press. Keys are taken from the window's key events, so a press shorter than a frame
/// still counts; the arrows and Tab repeat while held, the others do not.
/// </summary>
public sealed class DesktopKeyInput : IDisposable
{
    private const float StickOn = 0.6f;
    private const float StickOff = 0.3f;

    private readonly World _world;
    private readonly Game _game;
    private readonly GameWindow _window;
    private readonly HashSet<Keys> _held = new();
    private readonly List<GameKey> _pressed = new();
    private GamePadState _pad;
    private (bool up, bool down, bool left, bool right) _stick;

    public DesktopKeyInput(World world, Game game)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _window = game.Window;
        _window.KeyDown += OnKeyDown;
        _window.KeyUp += OnKeyUp;
    }

    /// <summary>Hands the keys pressed since the last frame to the world, and reads the gamepad.</summary>
    public void Update()
    {
        var keys = _world.Module<KeyInput>();
        if (!_game.IsActive)
        {
            _pressed.Clear();
            return;
        }
        foreach (var k in _pressed) keys.Press(k);
        _pressed.Clear();
        ReadGamePad(keys);
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        bool repeat = !_held.Add(e.Key);
        GameKey? key = e.Key switch
        {
            Keys.Escape => GameKey.Back,
            Keys.Tab => Keyboard.GetState().IsKeyDown(Keys.LeftShift) || Keyboard.GetState().IsKeyDown(Keys.RightShift) ? GameKey.Previous : GameKey.Next,
            Keys.Up => GameKey.Up,
            Keys.Down => GameKey.Down,
            Keys.Left => GameKey.Left,
            Keys.Right => GameKey.Right,
            Keys.Space or Keys.Enter => GameKey.Press,
            _ => null,
        };
        if (key is not { } k) return;
        if (repeat && k is GameKey.Back or GameKey.Press) return;
        _pressed.Add(k);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => _held.Remove(e.Key);

    private void ReadGamePad(KeyInput keys)
    {
        GamePadState pad;
        try { pad = GamePad.GetState(PlayerIndex.One); }
        catch (Exception) { return; } // no gamepad support on this platform
        if (!pad.IsConnected)
        {
            _pad = pad;
            _stick = default;
            return;
        }
        var was = _pad;
        _pad = pad;
        void Edge(Buttons b, GameKey k)
        {
            if (pad.IsButtonDown(b) && !was.IsButtonDown(b)) keys.Press(k);
        }
        Edge(Buttons.A, GameKey.Press);
        Edge(Buttons.B, GameKey.Back);
        Edge(Buttons.DPadUp, GameKey.Up);
        Edge(Buttons.DPadDown, GameKey.Down);
        Edge(Buttons.DPadLeft, GameKey.Left);
        Edge(Buttons.DPadRight, GameKey.Right);
        Edge(Buttons.RightShoulder, GameKey.Next);
        Edge(Buttons.LeftShoulder, GameKey.Previous);

        // the stick tips over a threshold to press, and must come back near the middle to press again
        var s = pad.ThumbSticks.Left;
        _stick.up = Tip(_stick.up, s.Y, GameKey.Up);
        _stick.down = Tip(_stick.down, -s.Y, GameKey.Down);
        _stick.right = Tip(_stick.right, s.X, GameKey.Right);
        _stick.left = Tip(_stick.left, -s.X, GameKey.Left);

        bool Tip(bool on, float amount, GameKey k)
        {
            if (!on && amount > StickOn) { keys.Press(k); return true; }
            return on && amount > StickOff;
        }
    }

    public void Dispose()
    {
        // the game's window is gone by the time the game is disposed; the one we hold still is
        _window.KeyDown -= OnKeyDown;
        _window.KeyUp -= OnKeyUp;
    }
}
