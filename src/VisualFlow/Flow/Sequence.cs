namespace VisualFlow;

/// <summary>Runs its child actions one after another; stops after the child during which the token was cancelled.</summary>
public class Sequence : ContainerAction, IControlFlow
{
    protected override async Task OnExecuting(CancellationToken token)
    {
        try
        {
            for (int i = 0; i < actions.Count; i++)
            {
                await actions[i].Execute(token);
                if (token.IsCancellationRequested)
                {
                    ActionLog.Info("Action execution cancelled.");
                    return;
                }
                if (IsDestroyed) return;
            }
        }
        catch (Exception e)
        {
            ActionLog.Exception(e, this);
        }
    }
}
