/*
 * Runs a series of one-tap rounds in which _currentTarget indexes parallel arrays: cutter, mark,
 * tolerance and the whole and cut wire pictures. OnStartLevel resets the round and subscribes to
 * touches. An accepted touch goes to HandleTap, which either passes on to NextTarget or finishes
 * the level as lost; NextTarget finishes it as won when the cutters run out. _tap is the lock
 * between them: set once a tap is judged and cleared when the next round is ready.
 */
using Engine;
using Engine.Input;

namespace Brevanto;

/// <summary>
/// Defuse the bomb: a cutter slides along each wire in turn; a tap cuts where it stands. Within the
/// round's tolerance of the marked spot the wire is cut and the next one begins; anywhere else the
/// bomb goes off at once.
/// </summary>
public class Level10Manager : LevelManager
{
    public Transform?[] _item = [];
    public Transform?[] _target = [];
    /// <summary>Tolerance of each round, in world units.</summary>
    public float[] _offset = [];
    public GameObject?[] _normal = [];
    public GameObject?[] _cut = [];
    public GameObject? winEnding;
    public GameObject? loseEnding;
    [NonSerialized] public int _currentTarget;
    [NonSerialized] public bool _tap;

    public override void OnStartLevel()
    {
        _currentTarget = 0;
        _tap = false;
        if (_item.Length > 0 && _item[0].IsAlive()) _item[0]!.GameObject.SetActive(true);
        Scope.OnFingerDown(OnFingerDown);
        base.OnStartLevel();
    }

    public override void OnWinLevel()
    {
        if (winEnding.IsAlive()) winEnding.SetActive(true);
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        if (loseEnding.IsAlive()) loseEnding.SetActive(true);
        Scope.PlaySound("Explode");
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || _tap) return;
        HandleTap();
    }

    public void HandleTap()
    {
        int round = _currentTarget;
        // Checked before the lock is taken, so a tap ignored here leaves the round open.
        if (round >= _item.Length || round >= _target.Length || round >= _offset.Length
            || !_item[round].IsAlive() || !_target[round].IsAlive())
        {
            Log.Warning($"{GameObject.Name}: wire {round + 1} has no cutter, mark or tolerance; the tap is ignored.");
            return;
        }
        // Stays set after a miss or the last wire, so later touches are dropped while the ending
        // plays.
        _tap = true;
        var cutter = _item[round]!;
        cutter.GetComponent<MovingHorizontal>()?.SetDirection(0);
        // Compares x alone, and the exact tolerance still counts: with 0.5, a cutter at 1.2 and a
        // mark at 1.0 differ by 0.2 and cut the wire.
        if (_offset[round] >= MathF.Abs(cutter.Position.X - _target[round]!.Position.X))
        {
            if (round < _normal.Length && _normal[round].IsAlive()) _normal[round]!.SetActive(false);
            if (round < _cut.Length && _cut[round].IsAlive()) _cut[round]!.SetActive(true);
            AudioManager.Instance?.PlaySoundEffect("WireCut");
            NextTarget();
        }
        else
        {
            OnFinishLevel(false);
        }
    }

    public void NextTarget()
    {
        if (_item[_currentTarget].IsAlive()) _item[_currentTarget]!.GameObject.SetActive(false);
        _currentTarget++;
        // The number of cutters sets the number of rounds: with three, reaching index 3 wins.
        if (_currentTarget >= _item.Length)
        {
            OnFinishLevel(true);
            return;
        }
        if (_item[_currentTarget].IsAlive()) _item[_currentTarget]!.GameObject.SetActive(true);
        _tap = false;
    }
}
