using Brevanto.App.CommandLine;
using Engine.Desktop.Hosting;

namespace Brevanto.App.Commands;

/// <summary>Runs the game in a window.</summary>
public static class PlayCommand
{
    public static int Run(AppOptions options) => Run(options, null);

    /// <param name="windowOpened">called with the window once it is set up, before it runs (a benchmark adds its own renderer)</param>
    public static int Run(AppOptions options, Action<DesktopHost>? windowOpened)
    {
        if (options.ReplayPath is not null) return ReplayCommand.Run(options);
        using var world = GameWorld.Create(new GameOptions
        {
            DataDir = options.ResolveDataDir(),
            Seed = options.Seed,
            Mute = options.Mute,
            Level = options.Level,
            LogToStandardError = true,
            LogToFile = true,
        });
        world.Screen.SetSize(options.WindowWidth, options.WindowHeight);
        if (options.Level is { } level && LevelCatalogue.LevelNumbers(world) is { } numbers && !numbers.Contains(level))
        {
            var have = numbers.Count == 0 ? "none" : string.Join(", ", numbers);
            Console.Error.WriteLine($"Brevanto: --level {level}: the catalogue has no level {level} (levels: {have}).");
            return Program.UsageExitCode;
        }
        if (options.ScenePath is { } scene && !ContentScene.Prepare(world, scene, Console.Error)) return 1;
        ContentScene.WatchContent(world);

        // the replay file is made before the window opens, so a path that cannot be written stops here
        Stream? recording = null;
        string? recordPath = options.RecordPath;
        if (recordPath is null && world.Settings.GetBool(ReplayArchive.RecordAlwaysSetting))
        {
            try { recordPath = ReplayArchive.NextPath(world, DateTime.Now); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"This run is not recorded: the replays folder cannot be used ({e.Message}).");
            }
        }
        if (recordPath is not null)
        {
            try { recording = GameReplay.OpenRecording(recordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (options.RecordPath is not null)
                {
                    Console.Error.WriteLine($"Brevanto: --record {recordPath}: the file cannot be written ({e.Message}).");
                    return 1;
                }
                world.Log.Warning($"This run is not recorded: {recordPath} cannot be written ({e.Message}).");
            }
        }

        var host = DesktopSetup.OpenWindow(world, options.WindowWidth, options.WindowHeight, replay: false);
        if (host is null)
        {
            recording?.Dispose();
            return 1;
        }

        using (host)
        {
            var screenshot = TimedScreenshot.For(world, options, host.RequestQuit);
            DesktopSetup.Configure(host, world, frameExact: recording is not null);
            windowOpened?.Invoke(host);
            Engine.Replays.ReplayRecorder? recorder = null;
            host.Ready += _ =>
            {
                // the header takes the window's real size, known once the device exists
                if (recording is not null)
                {
                    try
                    {
                        recorder = GameReplay.Record(world, recording, options.Level);
                        world.Log.Info($"Recording this run to {recordPath}.");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        world.Log.Error($"This run is not recorded: {recordPath} cannot be written ({e.Message}).");
                    }
                }
                GameWorld.Start(world);
            };
            if (!DesktopSetup.Run(host, world)) return 1;
            recorder?.Dispose();
            return screenshot is { Failed: true } or { Done: false } ? 1 : 0;
        }
    }
}
