using Engine;
using Engine.Tasks;

namespace VisualFlow;

/// <summary>
/// The base of every script step. A level script is a tree of scene objects, one action on each;
/// containers take their children from the hierarchy. <see cref="Execute"/> runs the action under a
/// token and never fails towards its caller: cancellation and errors are logged here, and the caller
/// learns how a run ended from <see cref="Completed"/>.
/// <para>The action initialises once, when its object first becomes active, and disposes itself when
/// the object is destroyed. A run whose action was destroyed while it waited ends quietly: it raises
/// no more events and touches nothing.</para>
/// </summary>
public abstract class VisualAction : Behaviour, IDisposable
{
    /// <summary>Raised when a run begins (after the flags are set), and by <see cref="OnReset"/>.</summary>
    public GameEvent onEnter = new();

    /// <summary>Raised when a run ends normally (after the flags are set).</summary>
    public GameEvent onExit = new();

    /// <summary>True once a run has ended normally, and after disposal.</summary>
    public bool Completed { get; private set; }

    /// <summary>True from the start of a run until it ends normally or is cancelled; an error leaves it true.</summary>
    public bool IsExecuting { get; private set; }

    /// <summary>One-time set-up; containers collect their children here.</summary>
    protected virtual Task OnInitializing() => Task.CompletedTask;

    protected virtual Task OnEnter(CancellationToken token)
    {
        Completed = false;
        IsExecuting = true;
        onEnter.Invoke();
        return Task.CompletedTask;
    }

    protected virtual Task OnExit(CancellationToken token)
    {
        Completed = true;
        IsExecuting = false;
        onExit.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>Back to idle; raises <see cref="onEnter"/>, as there is no reset event.</summary>
    protected virtual Task OnReset(CancellationToken token)
    {
        Completed = false;
        IsExecuting = false;
        onEnter.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>The action's own work; pass the token to every wait so that cancellation ends it.</summary>
    protected abstract Task OnExecuting(CancellationToken token);

    /// <summary>Removes the listeners added at run time (wired callbacks stay) and marks the action completed.</summary>
    public virtual void Dispose()
    {
        onEnter.RemoveAllListeners();
        onExit.RemoveAllListeners();
        Completed = true;
    }

    /// <summary>
    /// Runs the action: enter, work, exit. The task always completes successfully. An action whose work
    /// does not wait runs its whole cycle inside this call and returns a completed task.
    /// </summary>
    public Task Execute(CancellationToken token)
    {
        // a destroyed action is a dead reference: running it does nothing
        if (IsDestroyed) return Task.CompletedTask;
        return Run(token);
    }

    private async Task Run(CancellationToken token)
    {
        try
        {
            await OnEnter(token);
            await OnExecuting(token);
            if (IsDestroyed) return;
            await OnExit(token);
        }
        catch (OperationCanceledException)
        {
            Completed = false;
            IsExecuting = false;
            ActionLog.Info($"[Visual Action] {Name} {GetType().Name} canceled");
        }
        catch (Exception e)
        {
            ActionLog.Exception(e, this);
        }
    }

    /// <summary>The first action on each active direct child object, in sibling order.</summary>
    protected List<VisualAction> GetAllChildActions()
    {
        var list = new List<VisualAction>();
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf) continue;
            var action = go.GetComponent<VisualAction>();
            if (action is not null) list.Add(action);
        }
        return list;
    }

    /// <summary>
    /// Waits until <paramref name="done"/> holds. A cancelled or failed wait is logged rather than
    /// thrown, so the run goes on to its exit as if it were done.
    /// </summary>
    protected async Task WaitUntilLogged(Func<bool> done, CancellationToken token)
    {
        try
        {
            await FrameTasks.WaitUntil(done, token);
        }
        catch (OperationCanceledException)
        {
            ActionLog.Info("Operation was cancelled.");
        }
        catch (Exception e)
        {
            ActionLog.Exception(e, this);
        }
    }

    /// <summary>The log of the world this action lives in.</summary>
    protected Logger ActionLog => GameObject.World?.Log ?? World.Current.Log;

    /// <summary>Fails the run with a clear message when an authored reference is missing or destroyed.</summary>
    protected T Require<T>(T? reference, string field) where T : EngineObject
    {
        if (reference.IsAlive()) return reference;
        throw new MissingReferenceException(this, field);
    }

    // sealed: set-up belongs in OnInitializing, which runs exactly once from here
    protected sealed override void Awake()
    {
        try { OnInitializing().Forget(); }
        catch (Exception e) { ActionLog.Exception(e, this); }
    }

    protected override void OnDestroy() => Dispose();
}
