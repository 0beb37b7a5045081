using Engine;

namespace Brevanto;

/// <summary>Lets a cut-off piece of a block fall straight down.</summary>
public class BrokenBlockMovement : Behaviour
{
    public float speed = 2f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.Y -= Time.DeltaTime * speed;
        Transform.Position = p;
    }
}
