namespace VisualFlow;

/// <summary>Starts every child action and ends when the first of them ends; the others go on.</summary>
public class WaitAny : VisualAction, IControlFlow
{
    /// <summary>Replaced at initialisation by the actions of the active child objects.</summary>
    public List<VisualAction> actions = new();

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        actions = GetAllChildActions();
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        var runs = ChildRuns.StartAll(actions, token);
        if (runs.Length == 0) return;
        await Task.WhenAny(runs);
    }
}
