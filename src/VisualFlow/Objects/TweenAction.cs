using Engine.Tweens;

namespace VisualFlow;

/// <summary>
/// A step that plays one tween and waits for it to end. Cancellation only stops the waiting (the
/// tween still reaches its end) and counts as a normal end; any other fault is logged and the run ends normally.
/// </summary>
public abstract class TweenAction : VisualAction
{
    public Ease ease = Ease.Linear;
    public float duration = 0.1f;

    /// <summary>Creates the tween, its end value fixed now, with the action's ease.</summary>
    protected abstract Tween CreateTween();

    protected override async Task OnExecuting(CancellationToken token)
    {
        try
        {
            var tween = CreateTween();
            await tween.AwaitCompletion(token);
        }
        catch (OperationCanceledException)
        {
            ActionLog.Error("Tween scale canceled");
        }
        catch (Exception e)
        {
            ActionLog.Exception(e, this);
        }
    }
}
