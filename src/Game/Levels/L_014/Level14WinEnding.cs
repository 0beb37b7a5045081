/*
 * Plays the goal as soon as the object is enabled: Level14Shot.Kick supplies the ball's flight,
 * and the goal sound waits for its completion. The keeper changes at once, while the ball is in
 * the air.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>A goal: the keeper dives the wrong way while the ball flies into the corner.</summary>
public class Level14WinEnding : Behaviour
{
    public Transform? _ball;
    public Transform? _ballTarget;
    public SpriteRenderer? _goalkeeper;
    public Sprite? _goalkeeperSprite;
    [NonSerialized] private Sequence? _sequence;

    public const string GoalSound = "Goal";

    protected override void OnEnable()
    {
        _sequence = Level14Shot.Kick(_ball, _ballTarget);
        if (_sequence is null) Log.Error($"{Name}: Level14WinEnding needs _ball and _ballTarget.");
        else _sequence.OnComplete(() =>
        {
            AudioManager.Instance?.PlaySoundEffect(GoalSound);
            _sequence?.Kill();
        });
        if (_goalkeeper.IsAlive())
        {
            // Mirrors the current facing instead of setting a fixed one, so the value in the scene
            // decides the dive's side.
            _goalkeeper.FlipX = !_goalkeeper.FlipX;
            if (_goalkeeperSprite is not null) _goalkeeper.Sprite = _goalkeeperSprite;
        }
    }

    protected override void OnDestroy() => AudioManager.Instance?.Stop(GoalSound);
}
