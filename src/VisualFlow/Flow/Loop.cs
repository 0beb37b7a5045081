using Engine;
using Engine.Tasks;

namespace VisualFlow;

/// <summary>
/// Runs one action again and again until the token is cancelled or the loop's object is destroyed.
/// A run that ends without waiting is followed by a one-frame pause, so a loop over instant actions
/// cannot hold up the frame.
/// </summary>
public class Loop : VisualAction, IControlFlow
{
    public VisualAction? loopAction;

    /// <summary>Cleared whenever the loop's object becomes active, set by disposal.</summary>
    [NonSerialized] public bool isDestroy;

    protected override void OnEnable() => isDestroy = false;

    protected override async Task OnExecuting(CancellationToken token)
    {
        try
        {
            while (!isDestroy)
            {
                var run = Require(loopAction, nameof(loopAction)).Execute(token);
                bool waited = !run.IsCompleted;
                await run;
                token.ThrowIfCancellationRequested();
                if (!waited && !isDestroy) await FrameTasks.NextFrame(token);
            }
        }
        catch (Exception e)
        {
            ActionLog.Exception(e, this);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        isDestroy = true;
    }
}
