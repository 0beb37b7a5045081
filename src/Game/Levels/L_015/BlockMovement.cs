using Engine;

namespace Brevanto;

/// <summary>
/// Slides a stacking block between its limits (its x is its left edge). At a limit it turns, and
/// once <see cref="shouldIncreaseSpeed"/> is set each turn speeds it up, up to <see cref="maxSpeed"/>.
/// </summary>
public class BlockMovement : Behaviour
{
    public float speed = 2f;
    public float speedIncrement = 1f;
    public float maxSpeed = 6f;
    public float maxMovementLeft = -2f;
    public float maxMovementRight = 2f;
    public int direction = 1;
    public bool shouldMove;
    public bool shouldIncreaseSpeed;

    public void startMovement() => shouldMove = true;

    public void stopMovement() => shouldMove = false;

    protected override void Update()
    {
        if (!shouldMove) return;
        float step = Time.DeltaTime * speed * direction;
        var p = Transform.Position;
        float next = p.X + step;
        if (next > maxMovementRight || next < maxMovementLeft)
        {
            // a turn takes the frame: the block stays where it is
            direction = -direction;
            if (shouldIncreaseSpeed && speed < maxSpeed) speed += speedIncrement;
            return;
        }
        p.X = next;
        Transform.Position = p;
    }
}
