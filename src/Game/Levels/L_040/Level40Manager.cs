using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Throw the knife when the apple is upright: the board turns at a steady speed from a random
/// start; one tap throws the knife, and the board's angle when it lands decides.
/// </summary>
public class Level40Manager : LevelManager
{
    /// <summary>Half the window, in degrees either side of upright, in which a throw splits the apple.</summary>
    public const float UprightWindow = 15f;

    // angles come back from the rotation with float noise; a board set to exactly 15 degrees still counts
    private const float AngleSlack = 1e-3f;

    public Transform? _target;
    public float _targetDirection = -1f;
    public float _targetSpeed = 10f;
    public Transform? _knife;
    public Transform? _knifeTarget;
    public Transform? _apple;
    public Rigidbody2D? _left;
    public Rigidbody2D? _right;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    [NonSerialized] public bool _tap;

    /// <summary>Push given to each apple half on a win: up, and away from the other half.</summary>
    public static readonly Vector2 HalfForce = new(120f, 300f);

    public override void OnStartLevel()
    {
        if (_target.IsAlive())
            _target.Rotation = Rotations.FromZ(World.Current.Random.Range(-150f, -30f));
        OneTap.Anywhere(Scope, OnFingerDown);
        base.OnStartLevel();
    }

    protected override void OnUpdate()
    {
        if (!_target.IsAlive()) return;
        var z = _target.EulerAngles.Z + Time.DeltaTime * _targetSpeed * _targetDirection;
        _target.Rotation = Rotations.FromZ(z);
    }

    public override void OnWinLevel()
    {
        if (_apple.IsAlive()) _apple.GameObject.SetActive(false);
        Split(_left, new Vector2(-HalfForce.X, HalfForce.Y));
        Split(_right, HalfForce);
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    /// <summary>Whether a board angle in degrees (any range) lies within the upright window.</summary>
    public static bool IsUpright(float degrees)
    {
        var z = Rotations.Wrap(degrees);
        return z <= UprightWindow + AngleSlack || z >= 360f - UprightWindow - AngleSlack;
    }

    private void OnFingerDown(Finger finger)
    {
        if (_tap) return;
        HandleTap();
    }

    public void HandleTap()
    {
        _tap = true;
        if (!_knife.IsAlive() || !_knifeTarget.IsAlive())
        {
            Log.Warning($"{GameObject.Name}: the knife or its target is missing; the throw cannot land.");
            return;
        }
        Scope.Track(_knife.TweenPosition(_knifeTarget.Position, 0.2f).SetEase(Ease.Linear).OnComplete(KnifeLanded));
    }

    private void KnifeLanded()
    {
        AudioManager.Instance?.PlaySoundEffect("Lv40Hit");
        if (_target.IsAlive()) _knife!.SetParent(_target, worldPositionStays: true);
        OnFinishLevel(_target.IsAlive() && IsUpright(_target.EulerAngles.Z));
    }

    private static void Split(Rigidbody2D? half, Vector2 force)
    {
        if (!half.IsAlive()) return;
        half.GravityScale = 1f;
        half.AddForce(force);
    }
}
