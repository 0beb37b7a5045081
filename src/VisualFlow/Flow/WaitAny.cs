namespace VisualFlow;

/// <summary>Starts every child action and ends when the first of them ends; the others go on.</summary>
public class WaitAny : ContainerAction, IControlFlow
{
    protected override async Task OnExecuting(CancellationToken token)
    {
        var runs = ChildRuns.StartAll(actions, token);
        if (runs.Length == 0) return;
        await Task.WhenAny(runs);
    }
}
