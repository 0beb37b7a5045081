using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// A parked car with its path: one paused sequence, built when the car is created, drives it to each
/// waypoint in turn and turns it a quarter between them. It plays on the first tap; touching anything
/// on the way ends the level as lost.
/// </summary>
public class Car : Behaviour, ICollisionListener2D
{
    public const float MoveTime = 0.2f;
    public const float FirstTurnTime = 0.2f;
    public const float TurnTime = 0.1f;

    public Level28Manager? _levelManager;
    public Transform?[] _points = [];
    [NonSerialized] public Sequence? _move;
    [NonSerialized] public bool _tapped;

    protected override void Awake()
    {
        _tapped = false;
        _move = BuildPath();
    }

    /// <summary>The running total of quarter turns after each waypoint but the last, in degrees.</summary>
    public static float[] Turns(Vector3 start, IReadOnlyList<Vector3> points)
    {
        var turns = new float[Math.Max(0, points.Count - 1)];
        float sum = 0f;
        for (int i = 0; i < turns.Length; i++)
        {
            var q = i == 0 ? start : points[i - 1];
            var a = points[i] - q;
            var b = points[i + 1] - q;
            sum += a.X * b.Y - a.Y * b.X < 0 ? -90f : 90f;
            turns[i] = sum;
        }
        return turns;
    }

    private Sequence BuildPath()
    {
        var sequence = Tweens.Sequence().Paused();
        var points = new List<Vector3>(_points.Length);
        foreach (var p in _points)
            if (p.IsAlive()) points.Add(p.Position);
        if (points.Count < _points.Length)
            Log.Warning($"{GameObject.Name}: {_points.Length - points.Count} waypoint(s) of its path are missing; the car drives the rest.");
        var turns = Turns(Transform.Position, points);
        for (int i = 0; i < points.Count; i++)
        {
            sequence.Append(Transform.TweenPosition(points[i], MoveTime).SetEase(Ease.Linear));
            if (i < turns.Length)
                sequence.Append(Transform.TweenRotation(new Vector3(0, 0, turns[i]), i == 0 ? FirstTurnTime : TurnTime).SetEase(Ease.Linear));
        }
        sequence.OnComplete(Parked);
        return sequence;
    }

    public void HandleTap()
    {
        if (!_tapped)
        {
            _tapped = true;
            _move?.Play();
        }
        else if (_levelManager.IsAlive())
        {
            _levelManager.FinishTap();
        }
    }

    private void Parked()
    {
        _move?.Kill();
        AudioManager.Instance?.PlaySoundEffect("Lv28Parking");
        if (_levelManager.IsAlive()) _levelManager.FinishTapSucceeded();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        _move?.Kill();
        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : new Vector2(Transform.Position.X, Transform.Position.Y);
        if (_levelManager.IsAlive()) _levelManager.FinishTapFailed(new Vector3(at, 0f));
    }

    protected override void OnDestroy()
    {
        _move?.Kill();
        AudioManager.Instance?.Stop("Lv28Parking");
    }
}
