namespace VisualFlow;

/// <summary>An action that runs the actions of its child objects, collected once at initialisation.</summary>
public abstract class ContainerAction : VisualAction
{
    /// <summary>Replaced at initialisation by the actions of the active child objects.</summary>
    public List<VisualAction> actions = new();

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        actions = GetAllChildActions();
    }
}
