using System.Text;
using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.Content;
using Engine.Tasks;

namespace Bench;

/// <summary>
/// One frame of a scripted level whose script has 200 actions, 50 of them waiting on conditions
/// (the rest have run or wait their turn), against an empty frame and against the same level with
/// its script not started, in the same run. The script frame should cost well under 0.1 ms and
/// allocate nothing while it waits.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FlowBenchmarks
{
    public const int Waiting = 50;
    public const int Instant = 97;

    private World? _empty;
    private World? _idle;
    private World? _scripted;

    /// <summary>The level as a template file would give it: a sequence of setup steps, then a parallel of waits.</summary>
    public static string LevelYaml()
    {
        var y = new StringBuilder();
        y.AppendLine("name: Level");
        y.AppendLine("components:");
        y.AppendLine("  - LevelManagerAction: { limitTime: 1e9, startingAction: [{ ref: Level/Script }] }");
        y.AppendLine("children:");
        y.AppendLine("  - name: Props");
        y.AppendLine("    children:");
        for (int i = 0; i < Waiting; i++) y.AppendLine($"      - {{ name: p{i}, position: [{i % 10}, {i / 10}] }}");
        y.AppendLine("  - name: Script");
        y.AppendLine("    components: [Sequence]");
        y.AppendLine("    children:");
        y.AppendLine("      - name: Setup");
        y.AppendLine("        components: [Sequence]");
        y.AppendLine("        children:");
        for (int i = 0; i < Instant; i++)
            y.AppendLine(i % 2 == 0
                ? $"          - {{ name: s{i}, components: [{{ SetActiveGameObject: {{ go: {{ ref: Level/Props/p{i % Waiting} }}, active: true }} }}] }}"
                : $"          - {{ name: s{i}, components: [{{ SetPosition: {{ target: {{ ref: Level/Props/p{i % Waiting} }}, position: [{i % 7}, 1] }} }}] }}");
        y.AppendLine("      - name: Waits");
        y.AppendLine("        components: [Parallel]");
        y.AppendLine("        children:");
        for (int i = 0; i < Waiting; i++)
        {
            // waits until its prop is switched off, which never happens here; then would move it
            y.AppendLine($"          - name: w{i}");
            y.AppendLine($"            components:");
            y.AppendLine($"              - WaitCondition: {{ condition: {{ ref: Level/Script/Waits/w{i} }}, action: {{ ref: Level/Script/Waits/w{i}/Then }} }}");
            y.AppendLine($"              - IsGameObjectUnActive: {{ gameObjects: [{{ ref: Level/Props/p{i} }}] }}");
            y.AppendLine($"            children:");
            y.AppendLine($"              - {{ name: Then, components: [{{ SetPosition: {{ target: {{ ref: Level/Props/p{i} }}, position: [0, -5] }} }}] }}");
        }
        return y.ToString();
    }

    private static World MakeLevel(bool start)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var loader = new TemplateLoader(world.Paths.ContentRoot, GameContent.Registry);
        var template = loader.LoadText("bench/flow.yaml", LevelYaml()).TemplateOrThrow();
        using (world.Enter())
        {
            var level = EngineObject.Instantiate(template).GetComponent<LevelManagerAction>()!;
            if (start) level.OnStartLevel();
        }
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });
        _empty.Step(1f / 60f);
        _idle = MakeLevel(start: false);
        _scripted = MakeLevel(start: true);
        int pending = _scripted.Module<FrameTaskScheduler>().PendingCount;
        if (pending != Waiting) throw new InvalidOperationException($"expected {Waiting} waiting actions, found {pending}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _idle?.Dispose();
        _scripted?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.Step(1f / 60f);

    [Benchmark]
    public void LevelFrameScriptNotStarted() => _idle!.Step(1f / 60f);

    [Benchmark]
    public void LevelFrameScriptWaiting() => _scripted!.Step(1f / 60f);
}
