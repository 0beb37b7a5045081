/*
 * Turns taps into boat departures and route results into the level's outcome. A tap only starts a
 * MovePath; the boat later raises a class-level event on arrival or on a crash, and RouteListener
 * passes that to the two handlers here, which count arrivals or fail the level. Those events are
 * shared by every route in the world, so no boat needs a reference to this manager.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Send every boat home: a tap on a waiting traveller (tag "Respawn") sends it along its route.
/// <see cref="targetDone"/> routes completed wins; two travellers touching loses.
/// </summary>
public class TapObjectMove : LevelManager
{
    public LayerMask LayerMask = LayerMask.Everything;
    public int targetDone = 3;
    [NonSerialized] public int checkDone;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        checkDone = 0;
        Scope.OnFingerDown(OnFingerDown);
        Scope.Own(new RouteListener(this));
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate() => base.OnUpdate();

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui) return;
        var p = finger.GetWorldPosition(50f);
        var point = new Vector2(p.X, p.Y);
        Log.Info("tapPosition: " + VectorText.Of(point));
        // With a zero direction the ray covers no distance, so it tests just the point under the
        // finger.
        var hit = Physics2D.Raycast(point, Vector2.Zero, 50f, LayerMask);
        // Repeated taps are harmless to the count: MovePathObj ignores a boat that is travelling
        // or has arrived.
        if (hit.Collider is { } collider && collider.CompareTag(MovePath.TravellerTag))
            collider.GetComponent<MovePath>()?.MovePathObj();
    }

    public void MovePathOnMoveDone()
    {
        Log.Info("OnMove Done");
        AudioManager.Instance?.PlaySoundEffect("Lv23Correct");
        checkDone++;
        // Equality reports the win once, on the arrival that reaches the target: with 3, the third
        // and not a fourth.
        if (checkDone == targetDone) OnFinishLevel(true);
    }

    public void MovePathOnMoveLose() => OnFinishLevel(false);

    /// <summary>The level's handlers on the routes' class-level events, removed again in the world they were added in.</summary>
    private sealed class RouteListener : IDisposable
    {
        private readonly World _world;
        private readonly Event _done, _lose;
        private bool _disposed;

        public RouteListener(TapObjectMove level)
        {
            // Kept so that Dispose enters this same world, even if another is current by then.
            _world = level.GameObject.World ?? World.Current;
            _done = level.MovePathOnMoveDone;
            _lose = level.MovePathOnMoveLose;
            using (_world.Enter())
            {
                MovePath.onMoveDone += _done;
                MovePath.onMoveLose += _lose;
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            using (_world.Enter())
            {
                MovePath.onMoveDone -= _done;
                MovePath.onMoveLose -= _lose;
            }
        }
    }
}
