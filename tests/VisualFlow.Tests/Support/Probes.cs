using Engine;
using Engine.Tasks;

namespace VisualFlow.Tests.Support;

/// <summary>
/// A step that writes "start:Name" and "end:Name" to the journal. With <see cref="ms"/> above 0 it
/// waits that long with the token and lets a cancellation through, like a count-down does.
/// </summary>
public sealed class Probe : VisualAction
{
    public int ms;

    [NonSerialized] public int starts;
    [NonSerialized] public int ends;

    protected override async Task OnExecuting(CancellationToken token)
    {
        starts++;
        Journal.Write("start:" + Name);
        if (ms > 0) await FrameTasks.Delay(ms, token);
        ends++;
        Journal.Write("end:" + Name);
    }
}

/// <summary>A step whose work fails.</summary>
public sealed class Boom : VisualAction
{
    protected override Task OnExecuting(CancellationToken token) => throw new InvalidOperationException("boom");
}

/// <summary>A condition a test switches by hand.</summary>
public sealed class Flag : VisualCondition
{
    public bool value;

    [NonSerialized] public int checks;

    public override bool Check()
    {
        checks++;
        return value;
    }
}

/// <summary>Counts calls from wired events.</summary>
public sealed class Counter : Behaviour
{
    [NonSerialized] public int hits;

    public void Hit()
    {
        hits++;
        Journal.Write("hit:" + Name);
    }
}
