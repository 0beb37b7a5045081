/*
 * Runs a catching game in which code moves the pens directly and tests one point of each against
 * the case's opening. OnStartLevel sizes _active to match _pen and registers the finger handlers,
 * so it must run before anything indexes _active. OnUpdate then starts drops on a timer, moves the
 * falling pens and settles each catch. The finger handlers share only _drag and the case's
 * position with that loop.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Catch 10 yellow pens: pens drop one after another at random places; the player drags the pen case
/// along the bottom. A yellow pen in the case's opening is collected, any other pen there loses.
/// </summary>
public class Level36Manager : LevelManager
{
    /// <summary>Yellow pens to collect.</summary>
    public const int Target = 10;

    /// <summary>The case moves and the pens drop within this distance of the centre.</summary>
    public const float Reach = 4f;

    public const float DropHeight = 12f;
    public const float GoneBelow = -18f;
    public const string CollectName = "Yellow";
    public const string LabelText = "Collect Yellow pens: ";

    /// <summary>
    /// Its collider is what a finger must touch to start a drag, and its children are the collected
    /// pens, revealed in child order.
    /// </summary>
    public BoxCollider2D? _penCase;
    public BoxCollider2D? _hole;
    public Transform?[] _pen = [];
    /// <summary>Fall speed in world units per second.</summary>
    public float _speed = 5f;
    /// <summary>Seconds between two drops.</summary>
    public float _spawnGap = 0.7f;
    public TextRenderer? _tmp;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    [NonSerialized] public int _count;
    /// <summary>
    /// Seconds counted towards the next drop; it starts at 0, so the first pen falls only after a
    /// full _spawnGap.
    /// </summary>
    [NonSerialized] public float _time;
    [NonSerialized] public bool _drag;
    /// <summary>
    /// Parallel to _pen: true while that pen is falling, and only such pens are moved and tested.
    /// </summary>
    [NonSerialized] public bool[] _active = [];
    [NonSerialized] public int _id;

    public override void OnStartLevel()
    {
        _drag = false;
        _active = new bool[_pen.Length];
        ShowCount();
        Scope.OnFingerDown(OnFingerDown);
        Scope.OnFingerUpdate(OnFingerUpdate);
        Scope.OnFingerUp(OnFingerUp);
        base.OnStartLevel();
    }

    public override void OnWinLevel()
    {
        // Takes pens still in the air out of play and parks them at y 15, above the drop height.
        for (int i = 0; i < _pen.Length; i++)
        {
            _active[i] = false;
            if (!_pen[i].IsAlive()) continue;
            _pen[i]!.GameObject.SetActive(false);
            _pen[i]!.Position = new Vector3(0, 15, 0);
        }
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate()
    {
        // Without pens, Drop would index an empty array and the modulo below would divide by zero.
        if (_pen.Length == 0) return;
        float dt = Time.DeltaTime;
        if (_time >= _spawnGap)
        {
            Drop(_id);
            // Pens drop in array order and wrap round: with three pens the order is 0, 1, 2, 0. A
            // pen whose turn returns while it is still falling starts again from the top.
            _id = (_id + 1) % _pen.Length;
            _time = 0f;
        }
        else
        {
            _time += dt;
        }

        for (int i = 0; i < _pen.Length; i++)
        {
            if (!_active[i] || !_pen[i].IsAlive()) continue;
            var pen = _pen[i]!;
            var p = pen.Position;
            p.Y -= _speed * dt;
            pen.Position = p;
            // A pen that falls past the case costs nothing, whatever its name; it is hidden until
            // its next turn.
            if (p.Y <= GoneBelow)
            {
                _active[i] = false;
                pen.GameObject.SetActive(false);
                continue;
            }
            // Only the pen's own position is tested, not its outline, so a pen counts once that
            // point is inside the opening.
            if (!_hole.IsAlive() || !_hole.OverlapPoint(new Vector2(p.X, p.Y))) continue;

            var name = pen.GameObject.Name;
            Log.Info("Inside hole: " + name);
            if (name != CollectName)
            {
                OnFinishLevel(false);
                continue;
            }
            _active[i] = false;
            pen.Position = new Vector3(0, DropHeight, 0);
            pen.GameObject.SetActive(false);
            AudioManager.Instance?.PlaySoundEffect("Lv36Correct");
            // Uses _count before it is raised, so the first catch shows child 0; catches beyond
            // the number of children show nothing.
            if (_penCase.IsAlive() && _count < _penCase.Transform.ChildCount)
                _penCase.Transform.GetChild(_count).GameObject.SetActive(true);
            _count++;
            ShowCount();
            // True from the tenth catch; the break then keeps a wrong pen later in the array from
            // also being judged this frame.
            if (_count > Target - 1)
            {
                OnFinishLevel(true);
                break;
            }
        }
    }

    private void Drop(int index)
    {
        if (!_pen[index].IsAlive()) return;
        var pen = _pen[index]!;
        pen.GameObject.SetActive(true);
        pen.Position = new Vector3(World.Current.Random.Range(-Reach, Reach), DropHeight, 0);
        _active[index] = true;
    }

    private void ShowCount()
    {
        // Shows what is left, not what was caught: after 3 catches the label ends in 7.
        if (_tmp.IsAlive()) _tmp.Text = LabelText + (Target - _count).ToString(CultureInfo.InvariantCulture);
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || _drag || !_penCase.IsAlive()) return;
        if (_penCase.OverlapPoint(LevelFingers.WorldPoint(finger))) _drag = true;
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (!_drag || !_penCase.IsAlive()) return;
        var t = _penCase.Transform;
        var p = t.Position;
        // The case centres on the finger's x and keeps its own height; a finger at x 6 leaves it
        // at 4.
        p.X = Math.Clamp(LevelFingers.WorldPoint(finger).X, -Reach, Reach);
        t.Position = p;
    }

    private void OnFingerUp(Finger finger) => _drag = false;
}
