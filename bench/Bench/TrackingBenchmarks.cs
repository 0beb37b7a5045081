using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.Hosting;
using Vamdra.Sdk.Analytics;
using Vamdra.Tracking;

namespace Bench;

/// <summary>
/// Tracking 10,000 events into the local event store, as the main thread sees it: each call only
/// queues the event, and the store writes batches on its own thread meanwhile. The baseline adds
/// the same number of items to a List in the same run. Between iterations the store is flushed,
/// so every iteration starts with an empty queue.
/// </summary>
[MemoryDiagnoser]
public class TrackingBenchmarks
{
    private const int Events = 10_000;

    private string _dataDir = "";
    private HeadlessHost? _host;
    private AnalyticsService? _analytics;
    private readonly List<(string name, string parameter, int value)> _list = new(Events);

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("brevanto-bench-tracking-").FullName;
        var world = GameWorld.Create(new GameOptions { DataDir = _dataDir, Seed = 1, Environment = new Dictionary<string, string>() });
        world.Log.Enabled = false;
        _host = new HeadlessHost(world);
        _host.Run(() =>
        {
            var template = GameObject.CreateTemplate("TrackingManager");
            template.AddComponent<TrackingManager>();
            EngineObject.Instantiate(template);
            _analytics = world.Module<AnalyticsService>();
        });
        // the tracker sends once the store has opened
        while (!_host.Run(() => ((FirebaseTracker)TrackingManager.trackers![0]).isAvailable))
        {
            _host.Frames(1);
            Thread.Sleep(1);
        }
    }

    [IterationSetup]
    public void Drain()
    {
        _list.Clear();
        _analytics?.Flush(TimeSpan.FromSeconds(30));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Events)]
    public int AddToList()
    {
        for (int i = 0; i < Events; i++) _list.Add(("Choose_Level", "level", i));
        return _list.Count;
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public void TrackEvent()
    {
        using (_host!.World.Enter())
            for (int i = 0; i < Events; i++) TrackingManager.TrackEvent("Choose_Level", "level", i);
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public void TrackLevelFail()
    {
        using (_host!.World.Enter())
            for (int i = 0; i < Events; i++) TrackingManager.TrackLevelFail(i % 44 + 1, 0);
    }
}
