using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The finger the keyboard and gamepad put on the screen: a tap (down for one frame, lifted on the
/// next), or a press held and glided from place to place until it is let go. It is one more pointer
/// source of the finger layer, so the game hears it as it hears the mouse, and a recording keeps it
/// as the keys that made it.
/// </summary>
public sealed class KeyFinger : WorldModule, IPointerSource
{
    /// <summary>The finger's id, clear of the mouse (0) and touch points (1 and up).</summary>
    public const int PointerId = 40;

    /// <summary>Frames a held finger takes to glide to a new place, so drags see it move.</summary>
    public const int GlideFrames = 8;

    private bool _down;
    private bool _liftNext;
    private Vector2 _at;
    private Vector2 _from;
    private Vector2 _to;
    private int _glide;
    // the finger has been read down at least once since it touched (or since a cut-short glide)
    private bool _heldOnce;

    /// <summary>True while the finger is held (a pick-up waiting for its drop).</summary>
    public bool Held => _down && !_liftNext;

    /// <summary>True while a held finger is still on its way to where it was sent.</summary>
    public bool Gliding => _glide > 0;

    public Vector2 Position => _at;

    /// <summary>Where a held finger is going (where it is, when it is not gliding).</summary>
    public Vector2 Target => _glide > 0 ? _to : _at;

    protected override void OnAttach(World world) => world.Module<FingerInput>().AddSource(this);

    /// <summary>Touches the point and lifts on the next frame.</summary>
    public void Tap(Vector2 screen) => Touch(screen, liftNext: true);

    /// <summary>Touches the point and stays down.</summary>
    public void Hold(Vector2 screen) => Touch(screen, liftNext: false);

    private void Touch(Vector2 screen, bool liftNext)
    {
        if (_down) return;
        _down = true;
        _liftNext = liftNext;
        _at = screen;
        _glide = 0;
    }

    /// <summary>Glides a held finger to the point over a few frames.</summary>
    public void GlideTo(Vector2 screen)
    {
        if (!Held) return;
        _from = _at;
        _to = screen;
        _glide = GlideFrames;
    }

    /// <summary>Lifts a held finger where it is (at the end of its glide).</summary>
    public void Release()
    {
        if (!Held) return;
        // a glide cut short ends where it was going, on one more frame, before the lift
        if (_glide > 0) { _at = _to; _glide = 0; _heldOnce = false; }
        _liftNext = true;
    }

    public void ReadPointers(List<PointerSample> into)
    {
        if (!_down) return;
        if (_liftNext && _heldOnce)
        {
            _down = false;
            _liftNext = false;
            _heldOnce = false;
            return;
        }
        if (_glide > 0)
        {
            _glide--;
            _at = Vector2.Lerp(_to, _from, _glide / (float)GlideFrames);
        }
        _heldOnce = true;
        into.Add(new PointerSample(PointerId, _at));
    }
}
