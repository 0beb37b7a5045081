using System.Collections;
using Engine.Routines;

namespace Engine;

public abstract partial class Behaviour
{
    internal int RoutineCount;
    internal int DelayedCallCount;

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the Tasks phase as its
    /// waits allow. It ends when this behaviour's object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = GameObject.World ?? World.CurrentOrNull;
        if (world is null || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            (world ?? World.CurrentOrNull)?.Log.Error($"Coroutine couldn't be started because the game object '{GameObject.Name}' is inactive or destroyed.");
            return Coroutine.Finished();
        }
        return world.Module<RoutineScheduler>().Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        Routines()?.Stop(routine);
    }

    /// <summary>Stops the routine started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        Routines()?.Stop(this, routine);
    }

    public void StopAllCoroutines() => Routines()?.StopAll(this);

    /// <summary>Calls the parameterless method of this name after a delay in seconds of scaled time.</summary>
    public void Invoke(string methodName, float time)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        RoutinesForCalls()?.Invoke(this, methodName, time, 0f);
    }

    /// <summary>Calls the method after a delay, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var scheduler = RoutinesForCalls();
        if (scheduler is null) return;
        if (!(repeatRate > 0f))
        {
            scheduler.World.Log.Error($"InvokeRepeating {GetType().Name}.{methodName}: the repeat rate must be above 0 (was {repeatRate}).");
            return;
        }
        scheduler.Invoke(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => Routines()?.CancelCalls(this, null);

    public void CancelInvoke(string methodName) => Routines()?.CancelCalls(this, methodName);

    public bool IsInvoking(string methodName) => Routines()?.IsInvoking(this, methodName) ?? false;

    public bool IsInvoking() => Routines()?.IsInvoking(this, null) ?? false;

    private RoutineScheduler? Routines()
    {
        var world = OwnerOrNull?.World;
        return world is not null && world.TryGetModule<RoutineScheduler>(out var m) ? m : null;
    }

    private RoutineScheduler? RoutinesForCalls()
    {
        var world = OwnerOrNull?.World ?? World.CurrentOrNull;
        if (world is null || IsDestroyed) return null;
        return world.Module<RoutineScheduler>();
    }
}
