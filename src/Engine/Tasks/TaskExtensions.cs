namespace Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run on without awaiting it. An error it ends with is written to the log of the
    /// world that was current at the call; cancellation is ignored.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var world = World.CurrentOrNull;
        if (task.IsCompleted)
        {
            if (task.IsFaulted) Report(world, task.Exception!);
            return;
        }
        Observe(task, world);
    }

    private static async void Observe(Task task, World? world)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e) { Report(world, e); }
    }

    private static void Report(World? world, Exception e)
    {
        if (e is AggregateException { InnerExceptions.Count: 1 } agg) e = agg.InnerExceptions[0];
        if (e is OperationCanceledException) return;
        var log = world?.Log ?? World.CurrentOrNull?.Log;
        if (log is not null) log.Exception(e);
        else Console.Error.WriteLine($"[Error] unobserved task error: {e}");
    }
}
