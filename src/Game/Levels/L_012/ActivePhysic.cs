using Engine;
using Engine.Physics;
using Engine.Tasks;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Lets an object fall: a moment after the run starts its 2D body turns dynamic. The short wait is
/// not cut short by the token; only the action's own end stops the switch.
/// </summary>
public class ActivePhysic : VisualAction
{
    public const int DelayMs = 50;

    public GameObject? objPhysic;
    [NonSerialized] public Rigidbody2D? _rigidbody2D;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        _rigidbody2D = objPhysic.IsAlive() ? objPhysic.GetComponent<Rigidbody2D>() : null;
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        await FrameTasks.Delay(DelayMs, CancellationToken.None);
        // the level went while waiting: nothing left to switch
        if (IsDestroyed) return;
        Require(_rigidbody2D, nameof(_rigidbody2D)).BodyType = RigidbodyType2D.Dynamic;
    }
}
