using Brevanto.App.CommandLine;
using Engine.Desktop.Hosting;

namespace Brevanto.App.Commands;

/// <summary>Runs the game in a window.</summary>
public static class PlayCommand
{
    public static int Run(AppOptions options)
    {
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

        DesktopHost host;
        try
        {
            host = new DesktopHost(world, new DesktopHostOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                SkipUnchangedFrames = world.Settings.GetBool(DesktopSetup.SkipUnchangedFramesSetting, true),
            });
        }
        catch (Exception e)
        {
            world.Log.Error($"The game window cannot be opened ({e.Message}). Is there a display? Set DISPLAY, or run under 'xvfb-run -a'.");
            return 1;
        }

        using (host)
        {
            TimedScreenshot? screenshot = null;
            if (options.ScreenshotPath is not null)
                screenshot = new TimedScreenshot(world, options.ScreenshotPath, options.ScreenshotAfter ?? 0, host.RequestQuit);
            DesktopSetup.Configure(host, world);
            host.Ready += _ => GameWorld.Start(world);
            try { host.Run(); }
            catch (Exception e)
            {
                world.Log.Exception(e);
                world.Quit();
                return 1;
            }
            world.Quit();
            return screenshot is { Failed: true } or { Done: false } ? 1 : 0;
        }
    }
}
