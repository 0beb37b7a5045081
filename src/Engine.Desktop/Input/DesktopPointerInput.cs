using Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Desktop.Input;

/// <summary>
/// Turns the window's mouse and touch points into fingers. The mouse's left button is finger 0;
/// touch points, where the platform reports them, are fingers 1 and up. Call <see cref="Update"/>
/// once per frame before the world's frame; positions are given in the world's screen pixels.
/// Mouse buttons are recorded as SDL queues them, so a click shorter than a frame still goes down
/// on one frame and up on the next; where that hook cannot be installed the mouse is polled.
/// </summary>
public sealed class DesktopPointerInput : IPointerSource, IDisposable
{
    private readonly List<PointerSample> _current = new();
    private readonly Dictionary<int, int> _touchIds = new();
    private readonly HashSet<int> _liveTouches = new();
    private World? _world;
    private Game? _game;
    private readonly MouseEventReplay _replay = new();
    private SdlMouseHook? _hook;
    private bool _mouseHeld;

    /// <summary>Id of the finger the mouse drives.</summary>
    public const int MouseId = 0;

    /// <summary>Adds this source to the world's fingers and remembers the window it reads.</summary>
    public void Attach(World world, Game game)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(game);
        Detach();
        _world = world;
        _game = game;
        _hook = SdlMouseHook.TryInstall(_replay, out var failure);
        if (_hook is null) world.Log.Warning($"Mouse clicks are polled once a frame ({failure}); clicks shorter than a frame may be missed.");
        world.Module<FingerInput>().AddSource(this);
    }

    public void Detach()
    {
        if (_world is not null && _world.TryGetModule<FingerInput>(out var fingers)) fingers.RemoveSource(this);
        _hook?.Dispose();
        _hook = null;
        _world = null;
        _game = null;
        _current.Clear();
        _replay.Clear();
        _mouseHeld = false;
    }

    /// <summary>Samples the mouse and the touch panel for the coming frame.</summary>
    public void Update()
    {
        _current.Clear();
        if (_game is null || _world is null) return;

        var client = _game.Window.ClientBounds;
        float sx = client.Width > 0 ? _world.Screen.Width / (float)client.Width : 1f;
        float sy = client.Height > 0 ? _world.Screen.Height / (float)client.Height : 1f;

        // a window in the background lifts every finger, as a phone app losing focus would
        if (!_game.IsActive)
        {
            _mouseHeld = false;
            _replay.Clear();
            _touchIds.Clear();
            return;
        }

        if (_hook is not null) ReplayMouse(sx, sy);
        else PollMouse(client, sx, sy);

        ReadTouches(sx, sy);
    }

    private void ReplayMouse(float sx, float sy)
    {
        // presses only come while the pointer is over the window, so they start inside it
        if (_replay.Advance(out var p)) _current.Add(new PointerSample(MouseId, new NVector2(p.X * sx, p.Y * sy)));
    }

    private void PollMouse(Rectangle client, float sx, float sy)
    {
        var mouse = Mouse.GetState(_game!.Window);
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < client.Width && mouse.Y < client.Height;
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        // a press must start inside the window; once held it may leave it
        _mouseHeld = pressed && (_mouseHeld || inside);
        if (_mouseHeld) _current.Add(new PointerSample(MouseId, new NVector2(mouse.X * sx, mouse.Y * sy)));
    }

    private void ReadTouches(float sx, float sy)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return; } // no touch support on this platform
        _liveTouches.Clear();
        foreach (var t in touches)
        {
            if (t.State is not (TouchLocationState.Pressed or TouchLocationState.Moved)) continue;
            if (!_touchIds.TryGetValue(t.Id, out int id))
            {
                id = NextTouchId();
                _touchIds[t.Id] = id;
            }
            _liveTouches.Add(t.Id);
            _current.Add(new PointerSample(id, new NVector2(t.Position.X * sx, t.Position.Y * sy)));
        }
        if (_touchIds.Count == _liveTouches.Count) return;
        foreach (var key in _touchIds.Keys.ToArray())
            if (!_liveTouches.Contains(key)) _touchIds.Remove(key);
    }

    private int NextTouchId()
    {
        // the smallest free id from 1, so fingers keep small, stable numbers
        for (int id = 1; ; id++)
            if (!_touchIds.ContainsValue(id)) return id;
    }

    public void ReadPointers(List<PointerSample> into) => into.AddRange(_current);

    public void Dispose() => Detach();
}
