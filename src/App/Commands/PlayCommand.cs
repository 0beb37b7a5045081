using Brevanto.App.CommandLine;
using Engine;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;

namespace Brevanto.App.Commands;

/// <summary>
/// Runs the game in a window. What can refuse the run (the data folder, --level, --record,
/// --scene) is checked first, before any window; then the window opens while the world is made
/// on another thread, so the first frame comes as soon as the window can show it.
/// </summary>
public static class PlayCommand
{
    public static int Run(AppOptions options) => Run(options, null);

    /// <param name="windowOpened">called with the window once it is set up, before its first frame (a benchmark adds its own renderer)</param>
    public static int Run(AppOptions options, Action<DesktopHost>? windowOpened)
    {
        if (options.ReplayPath is not null) return ReplayCommand.Run(options);

        // without a home for the data folder this throws, and the game exits with the reason
        var dataDir = options.ResolveDataDir() ?? AppPaths.DefaultDataFolder();
        if (options.Level is { } level && LevelCatalogue.LevelNumbers(AppPaths.FindContentRoot()) is { } numbers && !numbers.Contains(level))
        {
            var have = numbers.Count == 0 ? "none" : string.Join(", ", numbers);
            Console.Error.WriteLine($"Brevanto: --level {level}: the catalogue has no level {level} (levels: {have}).");
            return Program.UsageExitCode;
        }

        var run = new Launch();
        Task<World> making;
        if (options.ScenePath is { } scene)
        {
            // a scene that does not load stops before the window opens
            var world = MakeWorld(options, dataDir);
            if (!ContentScene.Prepare(world, scene, Console.Error) || !OpenRecording(options, run))
            {
                world.Dispose();
                return 1;
            }
            RecordAlways(world, run);
            making = Task.FromResult(world);
        }
        else
        {
            if (!OpenRecording(options, run)) return 1;
            making = Task.Run(() =>
            {
                var world = MakeWorld(options, dataDir);
                RecordAlways(world, run);
                return world;
            });
        }

        try { return InWindow(options, making, run, windowOpened); }
        finally
        {
            // the world outlives its window
            var world = Made(making);
            run.Recording?.Dispose();
            world?.Dispose();
        }
    }

    /// <summary>What the run records to, settled before its first frame.</summary>
    private sealed class Launch
    {
        public Stream? Recording;
        public string? RecordPath;
        public Engine.Replays.ReplayRecorder? Recorder;
    }

    /// <summary>The world, with everything it needs before the window's first frame that no window has to do.</summary>
    private static World MakeWorld(AppOptions options, string dataDir)
    {
        var world = GameWorld.Create(new GameOptions
        {
            DataDir = dataDir,
            Seed = options.Seed,
            Mute = options.Mute,
            Level = options.Level,
            LogToStandardError = true,
            LogToFile = true,
        });
        world.Screen.SetSize(options.WindowWidth, options.WindowHeight);
        ContentScene.WatchContent(world);
        DesktopDrawing.LoadFonts(world);
        return world;
    }

    // the replay file is made before the window opens, so a path that cannot be written stops here
    private static bool OpenRecording(AppOptions options, Launch run)
    {
        if (options.RecordPath is not { } path) return true;
        try { run.Recording = GameReplay.OpenRecording(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Brevanto: --record {path}: the file cannot be written ({e.Message}).");
            return false;
        }
        run.RecordPath = path;
        return true;
    }

    // the settings may ask for every run to be recorded; where that cannot be, the run only warns
    private static void RecordAlways(World world, Launch run)
    {
        if (run.RecordPath is not null || !world.Settings.GetBool(ReplayArchive.RecordAlwaysSetting)) return;
        string path;
        try { path = ReplayArchive.NextPath(world, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"This run is not recorded: the replays folder cannot be used ({e.Message}).");
            return;
        }
        try { run.Recording = GameReplay.OpenRecording(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"This run is not recorded: {path} cannot be written ({e.Message}).");
            return;
        }
        run.RecordPath = path;
    }

    private static int InWindow(AppOptions options, Task<World> making, Launch run, Action<DesktopHost>? windowOpened)
    {
        var host = DesktopSetup.OpenWindow(making, options.WindowWidth, options.WindowHeight);
        if (host is null) return 1;

        using (host)
        {
            TimedScreenshot? screenshot = null;
            host.WorldAttached += h =>
            {
                screenshot = TimedScreenshot.For(h.World, options, h.RequestQuit);
                DesktopSetup.Configure(h, h.World, frameExact: run.Recording is not null);
                windowOpened?.Invoke(h);
            };
            host.Ready += h =>
            {
                // the header takes the window's real size, known once the device exists
                if (run.Recording is not null)
                {
                    try
                    {
                        run.Recorder = GameReplay.Record(h.World, run.Recording, options.Level);
                        h.World.Log.Info($"Recording this run to {run.RecordPath}.");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        h.World.Log.Error($"This run is not recorded: {run.RecordPath} cannot be written ({e.Message}).");
                    }
                }
                GameWorld.Start(h.World);
            };
            if (!RunWindow(host, making)) return 1;
            run.Recorder?.Dispose();
            return screenshot is { Failed: true } or { Done: false } ? 1 : 0;
        }
    }

    private static bool RunWindow(DesktopHost host, Task<World> making)
    {
        // the window may fail before the world is handed to it
        if (DesktopSetup.Run(host, () => Made(making))) return true;
        // a world that could not be made ends the run before its first frame, with the reason
        if (host.WorldFault is { } fault) Console.Error.WriteLine($"Brevanto: the game could not start: {fault.Message}");
        return false;
    }

    /// <summary>The world once it is made; null when making it failed (that fault is reported where it surfaced).</summary>
    private static World? Made(Task<World> making)
    {
        ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
        return making.IsCompletedSuccessfully ? making.Result : null;
    }
}
