using System.Diagnostics;
using System.Globalization;
using Brevanto;
using Brevanto.App;
using Engine;
using Engine.Desktop.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Bench;

/// <summary>
/// What the game costs in its real window, per stage: CPU time of the whole process per second of
/// wall time, bytes the main thread allocates per frame once warm, and frames painted against
/// frames skipped. Each run is a child process; needs a display (run under xvfb-run).
///
/// `window-cost [ROUNDS]`: the home screen idle, a level at rest (past its gesture hint, waiting for
/// the player) and a level playing, each against
/// a bare MonoGame window that only clears, taken in turn (bare, game, bare, game ...) so both
/// see the same load on the machine; prints each stage's ratio per round and their median.
/// `window-alloc [LEVEL,LEVEL...]`: one game process that visits every screen and every level (or
/// only the levels given) and prints the bytes allocated per frame on each.
/// </summary>
public static class WindowCost
{
    private const string StageMark = "STAGE";
    // a level that waits for the player with nothing moving, and one whose scene moves all the time
    private const int RestingLevel = 28;
    private const int MovingLevel = 40;

    private sealed record Figures(string Stage, double CpuPerSecond, double BytesPerFrame, long Frames, long Painted, long Skipped)
    {
        public static Figures? Parse(string line)
        {
            var parts = line.Split(' ');
            if (parts.Length != 7 || parts[0] != StageMark) return null;
            double D(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
            return new Figures(parts[1], D(2), D(3), (long)D(4), (long)D(5), (long)D(6));
        }

        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"{StageMark} {Stage} {CpuPerSecond:0.0000} {BytesPerFrame:0.0} {Frames} {Painted} {Skipped}");
    }

    public static int RunCost(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        string[] games = ["home", $"level-rest:{RestingLevel}", $"level-moving:{MovingLevel}"];
        var ratios = games.ToDictionary(g => g, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var game in games)
            {
                var bare = Launch("bare").Single();
                var measured = Launch(game).Single();
                double ratio = measured.CpuPerSecond / bare.CpuPerSecond;
                ratios[game].Add(ratio);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round + 1}  {game,-16} cpu {measured.CpuPerSecond * 100,6:0.0} % vs bare {bare.CpuPerSecond * 100,6:0.0} %  ratio {ratio,5:0.00}  " +
                    $"painted {measured.Painted}/{measured.Frames}  {measured.BytesPerFrame:0.0} B/frame"));
            }
        }
        foreach (var (game, list) in ratios)
        {
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median  {game,-16} CPU per second / bare window: {list[list.Count / 2]:0.00} (min {list[0]:0.00}, max {list[^1]:0.00})"));
        }
        return 0;
    }

    /// <summary>
    /// `startup-ratio [ROUNDS]`: process start to the first drawn frame, the game against a bare
    /// MonoGame window, launched in turn (bare, game, bare, game ...), with the ratio of each pair;
    /// then the same for the game's loading screen (its bar and pictures, drawn a few frames later).
    /// </summary>
    public static int RunStartup(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        TimeToMark("bare");
        TimeToMark("first-frame"); // warm the disk cache for both
        TimeToMark("loading");
        var first = new List<double>();
        var loading = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double bare = TimeToMark("bare"), game = TimeToMark("first-frame"), screen = TimeToMark("loading");
            first.Add(game / bare);
            loading.Add(screen / bare);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round + 1}  first frame: game {game * 1000,6:0} ms, bare window {bare * 1000,6:0} ms, ratio {game / bare:0.00}  loading screen {screen * 1000,6:0} ms, ratio {screen / bare:0.00}"));
        }
        Median("first-frame", first);
        Median("loading-screen", loading);
        return 0;
    }

    private static void Median(string what, List<double> ratios)
    {
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median {what} ratio game / bare window: {ratios[ratios.Count / 2]:0.00} (min {ratios[0]:0.00}, max {ratios[^1]:0.00})"));
    }

    private static double TimeToMark(string mode) => BenchChild.SecondsToMark("startup-child", mode);

    public static int RunAlloc(string[] args)
    {
        var windows = Launch(args.Length > 0 ? "tour:" + args[0] : "tour", Console.WriteLine);
        var stages = windows.GroupBy(w => w.Stage).Select(g => (stage: g.Key, steady: g.Min(w => w.BytesPerFrame), most: g.Max(w => w.BytesPerFrame),
            painted: g.Sum(w => w.Painted), frames: g.Sum(w => w.Frames))).ToList();
        foreach (var s in stages)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.stage,-10} steady {s.steady,8:0.0} B/frame  (most in a window {s.most,8:0.0})  painted {s.painted,4}/{s.frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stages {stages.Count}, allocating every frame: {stages.Count(s => s.steady > 0)} ({string.Join(", ", stages.Where(s => s.steady > 0).Select(s => s.stage))})"));
        return 0;
    }

    private static List<Figures> Launch(string mode, Action<string>? progress = null)
    {
        var figures = new List<Figures>();
        BenchChild.Read("window-child", mode, line =>
        {
            if (Figures.Parse(line) is { } f) figures.Add(f);
            else if (line.StartsWith(StageMark, StringComparison.Ordinal)) progress?.Invoke(line);
            return false;
        }, 30_000);
        if (figures.Count == 0) throw new InvalidOperationException($"the {mode} child measured nothing");
        return figures;
    }

    /// <summary>Wall-clock stretches of one process, measured from the frame loop.</summary>
    private sealed class Meter(Func<(long frames, long painted, long skipped)> counts)
    {
        private readonly Stopwatch _clock = new();
        private TimeSpan _cpu;
        private long _bytes;
        private (long frames, long painted, long skipped) _start;

        public double Elapsed => _clock.Elapsed.TotalSeconds;

        public void Restart()
        {
            _start = counts();
            _cpu = Process.GetCurrentProcess().TotalProcessorTime;
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            _clock.Restart();
        }

        public Figures Stop(string stage)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            double wall = _clock.Elapsed.TotalSeconds;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpu;
            var end = counts();
            long frames = end.frames - _start.frames;
            return new Figures(stage, cpu.TotalSeconds / wall, frames > 0 ? bytes / (double)frames : 0, frames,
                end.painted - _start.painted, end.skipped - _start.skipped);
        }
    }

    private const double WarmSeconds = 2, MeasureSeconds = 5;
    private const double StageTimeout = 15;
    // a stage's steady figure is its least window: what every frame allocates shows in each of
    // them, a first use (a picture rasterised, a pool filled) only in one
    private const double TourWarmSeconds = 1.5, TourMeasureSeconds = 1;
    private const int TourWindows = 3;

    /// <summary>The child side: one window, measured, then quits.</summary>
    public static int Child(string mode)
    {
        if (mode == "bare")
        {
            RunBare();
            return 0;
        }
        var data = Directory.CreateTempSubdirectory("brevanto-window-cost-").FullName;
        try
        {
            bool tour = mode.StartsWith("tour", StringComparison.Ordinal);
            int? level = mode.StartsWith("level", StringComparison.Ordinal) ? int.Parse(mode[(mode.IndexOf(':') + 1)..], CultureInfo.InvariantCulture) : null;
            using var world = GameWorld.Create(new GameOptions { DataDir = data, Seed = 1, Mute = true, Level = level, Environment = new Dictionary<string, string>() });
            world.Screen.SetSize(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight);
            using var host = new DesktopHost(world);
            DesktopSetup.Configure(host, world);
            host.Ready += _ => GameWorld.Start(world);
            var meter = new Meter(() => (world.Time.FrameCount, host.FramesPainted, host.FramesSkipped));
            host.Ready += _ => meter.Restart();
            using var sampler = Environment.GetEnvironmentVariable("BREVANTO_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
            Action hold = mode.StartsWith("level-rest", StringComparison.Ordinal) ? () => HoldClockPastHint(world) : () => HoldClock(world);
            var stages = tour ? Tour(world, TourLevels(mode)) : [new Stage(mode, () => level is null ? Home() : Playing(world), hold)];
            int index = 0;
            bool measuring = false, ready = false;
            int window = 0, windows = tour ? TourWindows : 1;
            host.BeforeFrame += h =>
            {
                using var scope = world.Enter();
                if (index >= stages.Count) { h.RequestQuit(); return; }
                var stage = stages[index];
                stage.EachFrame?.Invoke();
                if (!ready)
                {
                    if (!stage.Ready())
                    {
                        if (meter.Elapsed < StageTimeout) return;
                        Console.Out.WriteLine($"{StageMark} {stage.Name} never got ready; skipped");
                        index++;
                        meter.Restart();
                        return;
                    }
                    ready = true;
                    meter.Restart();
                    return;
                }
                double warm = tour ? stage.Warm ?? TourWarmSeconds : WarmSeconds;
                double measure = tour ? TourMeasureSeconds : MeasureSeconds;
                if (!measuring && meter.Elapsed >= warm)
                {
                    sampler?.TakeSummary();
                    measuring = true;
                    meter.Restart();
                }
                else if (measuring && meter.Elapsed >= measure)
                {
                    Console.Out.WriteLine(meter.Stop(stage.Name).Line());
                    if (sampler is not null) Console.Out.WriteLine($"{StageMark} {stage.Name} allocates {sampler.TakeSummary()}");
                    Console.Out.Flush();
                    meter.Restart();
                    if (++window < windows) return;
                    window = 0;
                    measuring = ready = false;
                    index++;
                }
            };
            host.Run();
            world.Quit();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A stretch to measure: ready once the setup shows on screen; the per-frame hook keeps it as it
    /// is; a warm-up of its own where the screen shows its pictures for the first time over a while.
    /// </summary>
    private sealed record Stage(string Name, Func<bool> Ready, Action? EachFrame = null, double? Warm = null);

    private static bool Home() => UIManager.Instance?.homePanel?.IsVisible() ?? false;

    private static bool Playing(World world) => GameManager.Instance?.levelManager is { levelState: LevelState.Playing };

    // the level never runs out of time while it is measured
    private static void HoldClock(World world)
    {
        if (GameManager.Instance?.levelManager is { levelState: LevelState.Playing } level)
            level.currentTime = level.limitTime = 1000;
    }

    // at rest as after the player's first touch: the level's gesture hint has gone (looked for in
    // the warm-up only, so the search allocates nothing in the measured stretch)
    private static int _hintLooks;

    private static void HoldClockPastHint(World world)
    {
        HoldClock(world);
        if (!Playing(world) || _hintLooks++ > 60) return;
        foreach (var hint in EngineObject.FindObjectsOfType<GestureHint>())
            if (!hint.Done) hint.Finish();
    }

    /// <summary>The levels a tour mode names ("tour:24,25"), or null for all of them.</summary>
    private static HashSet<int>? TourLevels(string mode)
    {
        int colon = mode.IndexOf(':');
        if (colon < 0) return null;
        return mode[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToHashSet();
    }

    private static List<Stage> Tour(World world, HashSet<int>? only)
    {
        var all = LevelCatalogue.LevelNumbers(world)?.ToList() ?? [];
        var numbers = all.Where(n => only?.Contains(n) ?? true);
        // the home carousel shows the next level's icon every second: each is uploaded the first
        // time it shows, so home is warm once the carousel has been round once
        var stages = new List<Stage>
        {
            new("home", Home, Warm: all.Count + TourWarmSeconds),
            new("list", Once(() => { var ui = UIManager.Instance!; ui.homePanel!.Close(); ui.listGamePanel!.SetInfo(); ui.listGamePanel.ShowPanel(); })),
            new("settings", Once(() => { UIManager.Instance!.listGamePanel!.Close(); UISetting.OpenFromRecord(); })),
        };
        foreach (var n in numbers.Order())
        {
            stages.Add(new($"level{n}", Once(() =>
            {
                UIManager.Instance?.settingPanel?.Close();
                GameManager.Instance!.DestroyLevelCurrent();
                GameManager.Instance.StartAuthoredLevel(n);
            }, () => Playing(world)), () => HoldClock(world)));
        }
        stages.Add(new("win", Once(() => GameManager.Instance!.levelManager!.OnFinishLevel(true),
            () => UIManager.Instance?.winPanel?.IsVisible() ?? false)));
        stages.Add(new("lose", Once(() =>
        {
            UIManager.Instance!.winPanel!.Close();
            GameManager.Instance!.OnPlayAgain();
        }, () => Playing(world), then: () => GameManager.Instance!.levelManager!.OnFinishLevel(false),
            finallyReady: () => UIManager.Instance?.losePanel?.IsVisible() ?? false)));
        return stages;
    }

    /// <summary>Runs the setup on the stage's first frame, then is ready once the condition holds (an optional second step between).</summary>
    private static Func<bool> Once(Action setup, Func<bool>? ready = null, Action? then = null, Func<bool>? finallyReady = null)
    {
        int step = 0;
        return () =>
        {
            switch (step)
            {
                case 0: setup(); step = 1; return false;
                case 1:
                    if (!(ready?.Invoke() ?? true)) return false;
                    if (then is null) return true;
                    then();
                    step = 2;
                    return false;
                default: return finallyReady?.Invoke() ?? true;
            }
        };
    }

    /// <summary>The bare window measured like the game: warmed, then measured for the same stretch.</summary>
    private static void RunBare()
    {
        Meter? meter = null;
        bool measuring = false;
        using var bare = new BareWindow(updated: w =>
        {
            if (meter is null) { meter = new Meter(() => (w.Frames, w.Frames, 0)); meter.Restart(); return true; }
            if (!measuring && meter.Elapsed >= WarmSeconds) { measuring = true; meter.Restart(); return true; }
            if (!measuring || meter.Elapsed < MeasureSeconds) return true;
            Console.Out.WriteLine(meter.Stop("bare").Line());
            Console.Out.Flush();
            return false;
        });
        bare.Run();
    }
}

/// <summary>Samples what the process allocates (the runtime's allocation ticks, about one per 100 KB) by type and thread.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _types = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public string TakeSummary()
    {
        lock (_types)
        {
            var s = string.Join(", ", _types.OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key} x{p.Value}"));
            _types.Clear();
            return s;
        }
    }
}
