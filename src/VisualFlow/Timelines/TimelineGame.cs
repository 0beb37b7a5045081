using Engine;

namespace VisualFlow;

/// <summary>
/// Plays one script directly in a scene, outside the game's level flow. Its token lives as long as
/// the object: once cancelled, every later play ends at the script's first wait. Destroying the
/// object cancels it too, so a script left waiting ends with its scene.
/// </summary>
public class TimelineGame : Behaviour
{
    public VisualAction? startingAction;

    [NonSerialized] public CancellationTokenSource tokenSource = new();

    public async Task Play()
    {
        var action = startingAction.IsAlive() ? startingAction : throw new MissingReferenceException(this, nameof(startingAction));
        Log.Info("timeline auth + " + action.Name);
        await action.Execute(tokenSource.Token);
    }

    public void Cancel() => tokenSource.Cancel();

    protected override void OnDestroy() => tokenSource.Cancel();
}

/// <summary>Plays a resetting script, like <see cref="TimelineGame"/>, with its own token.</summary>
public class TimelineReset : Behaviour
{
    /// <summary>The one action to play.</summary>
    public VisualAction? startingActions;

    [NonSerialized] public CancellationTokenSource tokenSource = new();

    public async Task PlayResets()
    {
        var action = startingActions.IsAlive() ? startingActions : throw new MissingReferenceException(this, nameof(startingActions));
        Log.Info("timeline reset + " + action.Name);
        await action.Execute(tokenSource.Token);
    }

    public void Cancel() => tokenSource.Cancel();

    protected override void OnDestroy() => tokenSource.Cancel();
}
