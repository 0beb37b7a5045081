namespace VisualFlow;

/// <summary>Starts its other children without waiting for them, then runs <see cref="waitAction"/> and ends with it.</summary>
public class Wait : VisualAction, IControlFlow
{
    public VisualAction? waitAction;

    /// <summary>Replaced at initialisation by the actions of the active child objects.</summary>
    public List<VisualAction> actions = new();

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        actions = GetAllChildActions();
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        foreach (var action in actions)
            if (!ReferenceEquals(action, waitAction)) _ = action.Execute(token);
        await Require(waitAction, nameof(waitAction)).Execute(token);
    }
}
