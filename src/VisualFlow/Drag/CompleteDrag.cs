using Engine;
using Engine.Physics;

namespace VisualFlow;

/// <summary>Ends further dragging of objects by switching off their colliders, so no finger can pick them up.</summary>
public class CompleteDrag : InstantAction, IControlFlow
{
    public Collider2D?[] action = [];

    protected override void Act()
    {
        foreach (var c in action) Require(c, nameof(action)).Enabled = false;
    }
}

/// <summary>Runs <see cref="executedAction"/> while <see cref="correctArea"/> is still open, else <see cref="completedAction"/>.</summary>
public class CheckCorrectArea : VisualAction
{
    public BaseArea? correctArea;
    public VisualAction? completedAction;
    public VisualAction? executedAction;

    protected override async Task OnExecuting(CancellationToken token)
    {
        if (Require(correctArea, nameof(correctArea)).Active)
        {
            if (executedAction.IsAlive()) await executedAction.Execute(token);
        }
        else if (completedAction.IsAlive()) await completedAction.Execute(token);
    }
}
