namespace VisualFlow;

/// <summary>Starts every child action at once and ends when the last has ended, or at once when the token is cancelled.</summary>
public class Parallel : ContainerAction, IControlFlow
{
    protected override async Task OnExecuting(CancellationToken token)
    {
        var runs = ChildRuns.StartAll(actions, token);
        try
        {
            // the children go on by themselves; each notices the token at its own next wait
            await Task.WhenAll(runs).WaitAsync(token);
        }
        catch (OperationCanceledException) { }
    }
}
