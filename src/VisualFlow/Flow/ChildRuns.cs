namespace VisualFlow;

internal static class ChildRuns
{
    /// <summary>Starts every action in list order; each runs its synchronous part before the next starts.</summary>
    public static Task[] StartAll(List<VisualAction> actions, CancellationToken token)
    {
        var runs = new Task[actions.Count];
        for (int i = 0; i < runs.Length; i++) runs[i] = actions[i].Execute(token);
        return runs;
    }
}
