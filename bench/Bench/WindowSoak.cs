using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brevanto;
using Brevanto.App;
using Engine;
using Engine.Desktop.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Tests.Levels;

namespace Bench;

/// <summary>
/// A long session in the real window: bots play the catalogue level after level (a win, a wrong
/// move, a time-out by turns), leave each result through its screen and close the advertisements
/// the pacing shows, while the process's resident size and its live managed heap are sampled every
/// minute of wall time, on the home screen a few seconds after leaving the level (the resident size
/// in the level just before is printed too). Needs a display (run under xvfb-run):
/// `window-soak [MINUTES] [WARM-UP MINUTES] [no-tidy] [LEVELS]` (defaults 30 and 5; no-tidy plays
/// without the memory tidies between levels; a list such as 17,18 plays only those levels); prints
/// each sample and the growth after the warm-up as ratios.
/// </summary>
public static class WindowSoak
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        double warmUp = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        // "no-tidy" plays without the memory tidies between levels, for a baseline
        bool tidy = !args.Contains("no-tidy");
        // a list such as 17,18 plays only those levels
        var only = args.Skip(2).FirstOrDefault(a => a.Length > 0 && char.IsDigit(a[0]))?
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
        var data = Directory.CreateTempSubdirectory("brevanto-window-soak-").FullName;
        try
        {
            Console.WriteLine($"collector: server {System.Runtime.GCSettings.IsServerGC}, latency {System.Runtime.GCSettings.LatencyMode}, " +
                string.Join(", ", GC.GetConfigurationVariables().Select(kv => $"{kv.Key}={kv.Value}")));
            using var world = GameWorld.Create(new GameOptions
            {
                DataDir = data, Seed = 3, Mute = false, Environment = new Dictionary<string, string>(),
                Settings = new Dictionary<string, string> { ["house_ads.fill"] = "1" },
            });
            world.Screen.SetSize(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight);
            using var host = new DesktopHost(world) { TidiesMemory = tidy };
            DesktopSetup.Configure(host, world);
            host.Ready += _ => GameWorld.Start(world);
            // the pauses of the tidies the level swaps ask for (read on the driver's thread)
            var pauses = new List<double>();
            host.MemoryTidied += (_, pause) => { lock (pauses) pauses.Add(pause.TotalMilliseconds); };
            var driver = new WindowDriver(host);
            var frames = new FrameCost(host);
            var samples = new List<(double minute, long rss, long managed, int levels, long inLevel)>();
            Console.WriteLine(tidy ? "memory tidies between levels" : "no memory tidies (baseline)");
            var script = new SoakScript(driver, frames, minutes, only, (minute, levels, inLevel) =>
            {
                // what the collector keeps before the sample's own full collection shrinks it
                var before = GC.GetGCMemoryInfo();
                long managed = LiveHeap();
                var info = GC.GetGCMemoryInfo();
                long committed = info.TotalCommittedBytes;
                long rss = Resident();
                samples.Add((minute, rss, managed, levels, inLevel));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{minute,5:0.0} min  resident {rss / 1e6,7:0.0} MB (in the level before {inLevel / 1e6,7:0.0})  managed live {managed / 1e6,6:0.0} MB, committed {committed / 1e6,6:0.0} MB (at the collection before {before.TotalCommittedBytes / 1e6,6:0.0})  outside the managed heap {(rss - committed) / 1e6,7:0.0} MB  {levels,4} levels"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"        large objects {info.GenerationInfo[3].SizeAfterBytes / 1e6:0.0} MB ({info.GenerationInfo[3].FragmentationAfterBytes / 1e6:0.0} free), at the collection before {before.GenerationInfo[3].SizeAfterBytes / 1e6:0.0} MB ({before.GenerationInfo[3].FragmentationAfterBytes / 1e6:0.0} free); " +
                    $"gen2 {info.GenerationInfo[2].SizeAfterBytes / 1e6:0.0} MB, pinned {info.GenerationInfo[4].SizeAfterBytes / 1e6:0.0} MB; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; " +
                    $"allocated {GC.GetTotalAllocatedBytes() / 1e9:0.00} GB; {Pauses(pauses)}; {frames.Summary()}"));
                Console.WriteLine($"        {NativeMemory()}");
                Console.WriteLine($"        {Pictures()}; {Glyphs(host)}");
                Console.Out.Flush();
            });
            driver.Start(script.Play, () => UIManager.Instance?.homePanel?.IsVisible() == true);
            host.Run();
            world.Quit();
            if (driver.Failure is { } failure)
            {
                Console.Error.WriteLine($"the soak stopped: {failure}");
                return 1;
            }
            var baseline = samples.FirstOrDefault(s => s.minute >= warmUp);
            if (baseline.rss == 0) { Console.Error.WriteLine("the soak ended before its warm-up"); return 1; }
            var after = samples.Where(s => s.minute >= warmUp).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after {warmUp:0} min: resident peak {after.Max(s => s.rss) / (double)baseline.rss:0.000}x, last {after[^1].rss / (double)baseline.rss:0.000}x; " +
                $"managed peak {after.Max(s => s.managed) / (double)baseline.managed:0.000}x, last {after[^1].managed / (double)baseline.managed:0.000}x " +
                $"(of {baseline.rss / 1e6:0.0} and {baseline.managed / 1e6:0.0} MB at {baseline.minute:0.0} min; {after[^1].levels} levels, {script.Failures} a bot could not finish); " +
                $"resident in the level: peak {after.Max(s => s.inLevel) / (double)baseline.inLevel:0.000}x, last {after[^1].inLevel / (double)baseline.inLevel:0.000}x of {baseline.inLevel / 1e6:0.0} MB"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static string Pauses(List<double> pauses)
    {
        lock (pauses)
        {
            if (pauses.Count == 0) return "no tidies";
            var sorted = pauses.Order().ToList();
            return string.Create(CultureInfo.InvariantCulture,
                $"{sorted.Count} tidies, pause median {sorted[sorted.Count / 2]:0.0} ms, longest {sorted[^1]:0.0} ms");
        }
    }

    private static long LiveHeap()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // the SVG pictures whose pixels are in memory now, the largest first
    private static string Pictures()
    {
        var held = Engine.Rendering.SvgSpriteLoader.Resident().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"pictures in memory {held.Sum(p => p.bytes) / 1e6:0.0} MB in {held.Count}: ") +
            string.Join(", ", held.OrderByDescending(p => p.bytes).Take(8).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.name} {p.bytes / 1e6:0.0}")));
    }

    // the window's GPU copies and the fonts' glyph atlas pages
    private static string Glyphs(DesktopHost host)
    {
        if (host.Renderers.OfType<Engine.Desktop.Rendering.DrawListRenderer>().FirstOrDefault() is not { } renderer) return "no drawing";
        var fonts = new[] { renderer.Fonts.Get(Engine.Desktop.Rendering.FontLibrary.DefaultFile), renderer.Fonts.Get(Engine.Desktop.Rendering.FontLibrary.FallbackFile) }
            .OfType<FontStashSharp.FontSystem>().Distinct();
        return $"{renderer.UploadedTextures} pictures on the GPU ({renderer.UploadedBytes / 1e6:0.0} MB); glyph atlas pages {string.Join(" and ", fonts.Select(f => f.Atlases.Count()))}";
    }

    // the resident memory by kind, and what the C heap holds in use and free
    private static string NativeMemory()
    {
        long Field(string[] lines, string name)
        {
            foreach (var line in lines)
                if (line.StartsWith(name, StringComparison.Ordinal))
                    return long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            return 0;
        }
        string text = "";
        try
        {
            var lines = File.ReadAllLines("/proc/self/smaps_rollup");
            long rss = Field(lines, "Rss:"), anon = Field(lines, "Anonymous:");
            text = string.Create(CultureInfo.InvariantCulture, $"anonymous {anon / 1e6:0.0} MB, file-backed {(rss - anon) / 1e6:0.0} MB");
        }
        catch (IOException) { return "no /proc/self/smaps_rollup"; }
        try
        {
            var m = mallinfo2();
            text += string.Create(CultureInfo.InvariantCulture,
                $"; C heap in use {(m.uordblks + m.hblkhd) / 1e6:0.0} MB (of it in own mappings {m.hblkhd / 1e6:0.0}), free in it {m.fordblks / 1e6:0.0} MB");
        }
        catch (EntryPointNotFoundException) { }
        return text;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    /// <summary>What the bots do, on the driver's thread.</summary>
    private sealed class SoakScript(WindowDriver driver, FrameCost frames, double minutes, List<int>? only, Action<double, int, long> sample)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _played;

        public int Failures { get; private set; }

        public void Play()
        {
            var levels = only ?? driver.Run(() => LevelCatalogue.LevelNumbers(driver.World))!.Order().ToList();
            double next = 0;
            while (true)
            {
                double now = _clock.Elapsed.TotalMinutes;
                if (now >= next)
                {
                    // each sample at the same place, the home screen with no level, once the
                    // window has let the last level's pictures go; the size in the level before too
                    long inLevel = Resident();
                    GoHome();
                    driver.Seconds(6f);
                    sample(now, _played, inLevel);
                    next += 1;
                }
                if (now >= minutes) return;
                int number = levels[_played % levels.Count];
                int turn = _played / levels.Count + _played;
                _played++;
                try { PlayLevel(number, turn % 3); }
                catch (InvalidOperationException e)
                {
                    // a bot that loses its way is told and the soak goes on with the next level
                    Failures++;
                    Console.WriteLine($"level {number}: {e.Message}");
                    driver.Run(() => GameManager.Instance!.DestroyLevelCurrent());
                    driver.Seconds(1f);
                }
            }
        }

        private void PlayLevel(int number, int outcome)
        {
            frames.TakeLongest();
            driver.Run(() => GameManager.Instance!.OpenChosenLevel(number));
            var middle = driver.Run(() => new System.Numerics.Vector2(driver.World.Screen.Width / 2f, driver.World.Screen.Height / 2f));
            LevelPlay.Require(driver.Until(() => driver.Run(() => GameManager.Instance!.HasLevel && !Fingers.IsOverGui(middle)), 5f),
                $"level {number} did not open (level {(driver.Run(() => GameManager.Instance!.HasLevel) ? "running" : "missing")}, " +
                $"over the middle: {driver.Run(() => driver.World.Module<UIModule>().Raycast(middle)?.GameObject.Name ?? "nothing")})");
            // the bots start once the level has been on screen, as a player does: a touch in the
            // frame that builds the level comes before its objects' first frame
            driver.Frames(3);
            frames.Transition(frames.TakeLongest());
            var play = new DriverLevel(driver, number);
            var bot = LevelBots.For(number);
            LevelBots.PlayOut(bot, play, outcome);
            frames.Play(frames.TakeLongest());
            bool shown = driver.Until(() => driver.Run(() => UIManager.Instance!.winPanel!.IsVisible() || UIManager.Instance!.losePanel!.IsVisible()), 10f);
            LevelPlay.Require(shown, $"level {number}: no result screen opened");
            bool won = driver.Run(() => UIManager.Instance!.winPanel!.IsVisible());
            // through the result screen's own button; the pacing may show an interstitial after it
            Press(won ? "BtnPlayAgain" : "BtnNoThank");
            driver.Seconds(1f);
            CloseAds();
        }

        private void GoHome()
        {
            if (driver.Run(() => GameManager.Instance!.HasLevel)) Press("BtnHome");
            else if (driver.Run(() => UIManager.Instance!.listGamePanel?.IsVisible() == true)) Press("BtnBack");
            LevelPlay.Require(driver.Until(() => driver.Run(() => UIManager.Instance!.homePanel!.IsVisible()), 5f), "the home screen did not open");
            CloseAds();
        }

        private bool AdShowing => driver.Run(() => driver.World.Module<Vamdra.Sdk.HouseAds.HouseAdsSdk>().IsShowingFullScreenAd);

        // an interstitial waits out its countdown before it can be closed
        private void CloseAds()
        {
            for (int tries = 0; tries < 120 && AdShowing; tries++)
            {
                driver.Run(() => UiDriver.TryClick(driver.World, "HouseAdClose"));
                driver.Seconds(0.25f);
            }
            LevelPlay.Require(!AdShowing, "an advertisement could not be closed");
            driver.Seconds(0.5f);
        }

        private void Press(string name)
        {
            bool pressed = driver.Until(() => driver.Run(() => UiDriver.TryClick(driver.World, name)) is null, 10f);
            LevelPlay.Require(pressed, driver.Run(() => UiDriver.TryClick(driver.World, name)) ?? name);
        }
    }

    /// <summary>
    /// The window's own work a frame (from the end of the driver's wait to the frame on screen, a
    /// tidy included): the longest frame of each level's swap and of each level's play.
    /// </summary>
    private sealed class FrameCost
    {
        private readonly Stopwatch _frame = new();
        private readonly List<double> _transitions = new(), _plays = new();
        private double _longest;

        public FrameCost(DesktopHost host)
        {
            // after the driver's own handler, which waits for the script
            host.BeforeFrame += _ => _frame.Restart();
            host.FrameShown += _ =>
            {
                double ms = _frame.Elapsed.TotalMilliseconds;
                lock (_frame) _longest = Math.Max(_longest, ms);
            };
        }

        public double TakeLongest()
        {
            lock (_frame)
            {
                double longest = _longest;
                _longest = 0;
                return longest;
            }
        }

        public void Transition(double ms) { lock (_frame) _transitions.Add(ms); }

        public void Play(double ms) { lock (_frame) _plays.Add(ms); }

        public string Summary()
        {
            lock (_frame)
            {
                if (_plays.Count == 0) return "no frames yet";
                return string.Create(CultureInfo.InvariantCulture,
                    $"longest frame median: swap {Median(_transitions):0.0} ms, play {Median(_plays):0.0} ms");
            }
        }

        private static double Median(List<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted[sorted.Count / 2];
        }
    }

    /// <summary>The running level as the bots see it, on the driver's frames.</summary>
    private sealed class DriverLevel : LevelPlay
    {
        private readonly WindowDriver _driver;

        public DriverLevel(WindowDriver driver, int number) : base(number)
        {
            _driver = driver;
            Level = driver.Run(() => GameManager.Instance!.levelManager!);
        }

        public override World World => _driver.World;
        public override T Run<T>(Func<T> f) => _driver.Run(f);
        public override void Frames(int count) => _driver.Frames(count);
    }
}
