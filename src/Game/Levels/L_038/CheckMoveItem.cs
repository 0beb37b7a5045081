using Engine;
using Engine.Input;
using Engine.Tasks;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Stop the moving item on its line: the item starts when the action runs and a tap stops it. Within
/// <see cref="_offset"/> of the target line the action completes; further off it raises
/// <see cref="onLose"/> and keeps listening.
/// </summary>
public partial class CheckMoveItem : VisualAction, IMechanic
{
    public const string CorrectSound = "Lv38Correct";

    public MovingItem? item;
    public Transform? _target;
    /// <summary>Tolerance in world units.</summary>
    public float _offset = 0.2f;
    /// <summary>Horizontal compares x, Vertical compares y.</summary>
    public Orientation orientation = Orientation.Vertical;
    [NonSerialized] public bool complete;

    private readonly FingerListener _fingers = new();
    private Func<bool>? _isComplete;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        Require(item, nameof(item)).SetDirection(0);
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        _fingers.Down(OnFingerDown);
        try
        {
            Require(item, nameof(item)).SetDirection(1);
            await FrameTasks.WaitUntil(_isComplete ??= () => complete, token);
        }
        catch (OperationCanceledException) { }
        finally
        {
            _fingers.Stop();
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || IsDestroyed) return;
        HandleTap();
    }

    /// <summary>Stops the item and judges where it stopped.</summary>
    public void HandleTap()
    {
        var moving = Require(item, nameof(item));
        moving.SetDirection(0);
        var at = moving.Transform.Position;
        var line = Require(_target, nameof(_target)).Position;
        float d = orientation == Orientation.Horizontal ? MathF.Abs(at.X - line.X) : MathF.Abs(at.Y - line.Y);
        if (_offset >= d)
        {
            AudioManager.Instance?.PlaySoundEffect(CorrectSound);
            complete = true;
        }
        else
        {
            RaiseLose();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _fingers.Stop();
        complete = true;
    }

    protected override void OnDestroy()
    {
        // the run's own wait lets go of the finger when the level's token is cancelled; this is for a lone destroy
        _fingers.Stop();
        AudioManager.Instance?.Stop(CorrectSound);
    }
}
