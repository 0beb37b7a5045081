namespace VisualFlow;

/// <summary>
/// Runs its other children one after another, recording each one's name as it ends, then runs
/// <see cref="waitAction"/>. Unlike <see cref="Sequence"/> it does not stop when the token is cancelled.
/// </summary>
public class WaitDelete : ContainerAction, IControlFlow
{
    public VisualAction? waitAction;

    /// <summary>Names of the children that have ended, over every run.</summary>
    [NonSerialized] public List<string> actionsName = new();

    protected override async Task OnExecuting(CancellationToken token)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var child = actions[i];
            if (ReferenceEquals(child, waitAction)) continue;
            await child.Execute(token);
            if (IsDestroyed) return;
            actionsName.Add(child.Name);
        }
        await Require(waitAction, nameof(waitAction)).Execute(token);
    }
}
