namespace VisualFlow;

/// <summary>An action whose work is done at once, without waiting; it runs its whole cycle inside <see cref="VisualAction.Execute"/>.</summary>
public abstract class InstantAction : VisualAction
{
    /// <summary>The action's work.</summary>
    protected abstract void Act();

    protected sealed override Task OnExecuting(CancellationToken token)
    {
        Act();
        return Task.CompletedTask;
    }
}
