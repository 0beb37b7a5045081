namespace VisualFlow;

/// <summary>Runs <see cref="executedAction"/> when <see cref="completedAction"/> has completed (or, with <see cref="not"/>, when it has not).</summary>
public class CheckActionComplete : VisualAction, IControlFlow
{
    public VisualAction? completedAction;
    public VisualAction? executedAction;
    public bool not;

    protected override async Task OnExecuting(CancellationToken token)
    {
        bool completed = Require(completedAction, nameof(completedAction)).Completed;
        if (completed != not) await Require(executedAction, nameof(executedAction)).Execute(token);
    }
}
