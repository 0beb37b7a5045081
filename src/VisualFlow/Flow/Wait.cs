namespace VisualFlow;

/// <summary>Starts its other children without waiting for them, then runs <see cref="waitAction"/> and ends with it.</summary>
public class Wait : ContainerAction, IControlFlow
{
    public VisualAction? waitAction;

    protected override async Task OnExecuting(CancellationToken token)
    {
        foreach (var action in actions)
            if (!ReferenceEquals(action, waitAction)) _ = action.Execute(token);
        await Require(waitAction, nameof(waitAction)).Execute(token);
    }
}
