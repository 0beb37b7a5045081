using Engine.Tasks;

namespace VisualFlow;

/// <summary>Waits a number of milliseconds of scaled game time. Cancellation ends it early, quietly, as completed.</summary>
public class WaitMs : VisualAction, IControlFlow
{
    public int ms;

    protected override async Task OnExecuting(CancellationToken token)
    {
        try { await FrameTasks.Delay(ms, token); }
        catch (OperationCanceledException) { }
    }
}
