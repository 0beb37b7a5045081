using Engine;
using Engine.Tasks;

namespace VisualFlow;

/// <summary>
/// Waits until its condition holds (tested once per frame, from the next frame on) or until it is
/// released from outside, then runs its optional action. A release lasts: every later run passes at once.
/// </summary>
public class WaitCondition : VisualAction, IControlFlow, IMultiFrameAction
{
    public VisualCondition? condition;

    /// <summary>Run after the wait; optional.</summary>
    public VisualAction? action;

    private Func<bool>? _test;

    public bool CompleteTrigger { get; private set; }

    public void SetCompleteTrigger(bool complete) => CompleteTrigger = complete;

    protected override async Task OnExecuting(CancellationToken token)
    {
        await FrameTasks.WaitUntil(_test ??= Passed, token);
        if (IsDestroyed) return;
        if (action.IsAlive()) await action.Execute(token);
    }

    private bool Passed() => Require(condition, nameof(condition)).Check() || CompleteTrigger;
}
