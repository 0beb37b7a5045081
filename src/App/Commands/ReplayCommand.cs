/*
 * Reads the replay first, then makes a world for it in the given or a temporary data folder, and
 * either plays it without a window or hands it to InWindow. There a ReplayPlayer drives the frames
 * in place of live input, and its Done closes the window. The output and error writers are
 * parameters, so a caller can collect the text instead of the console.
 */
using Brevanto.App.CommandLine;
using Engine.Desktop.Hosting;
using Engine.Replays;

namespace Brevanto.App.Commands;

/// <summary>
/// Plays a replay file back: in the window at the recorded pace, or with --headless as fast as
/// the machine goes. Without --data-dir the run plays in a fresh folder that is removed after, so
/// the player's own save is never touched. A file that cannot be played exits with 1.
/// </summary>
public static class ReplayCommand
{
    public static int Run(AppOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        var path = options.ReplayPath!;
        Replay replay;
        try { replay = ReplayReader.ReadFile(path); }
        catch (ReplayFileException e)
        {
            error.WriteLine($"Brevanto: cannot replay {path}: {e.Message}");
            return 1;
        }

        // Made only after the file was read, so an unreadable replay leaves no folder behind; null
        // means the folder came from the options and must not be deleted.
        string? scratch = options.DataDir is null ? Directory.CreateTempSubdirectory("brevanto-replay-").FullName : null;
        var dataDir = options.DataDir ?? scratch!;
        try
        {
            // Disposed on leaving the try block, before the finally below deletes the folder it
            // was given. A log file is asked for only where the folder is kept.
            using var world = GameReplay.CreateWorld(replay, dataDir, logToStandardError: true, logToFile: options.DataDir is not null);
            if (options.Headless)
            {
                GameReplay.PlayHeadless(world, replay);
                output.WriteLine($"Replayed {path}: {world.Time.FrameCount} frames, {world.Time.Time:0.0} s of game time"
                    + (replay.Finished ? "." : "; the recording was cut short there."));
                return 0;
            }
            return InWindow(world, replay, options, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Brevanto: cannot replay {path}: the data folder {dataDir} cannot be prepared ({e.Message}).");
            return 1;
        }
        finally
        {
            if (scratch is not null)
            {
                // A folder that cannot be removed stays behind, and the exit code already chosen
                // stands.
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private static int InWindow(Engine.World world, Replay replay, AppOptions options, TextWriter error)
    {
        var host = DesktopSetup.OpenWindow(world, replay.Header.Width, replay.Header.Height, replay: true, otherwise: ", or replay with --headless");
        if (host is null) return 1;

        using (host)
        {
            var screenshot = TimedScreenshot.For(world, options, host.RequestQuit);
            DesktopSetup.Configure(host, world, liveInput: false, frameExact: true);
            var player = new ReplayPlayer(world, replay);
            host.FrameSeconds = player.BeginFrame;
            // the window closes where the recording ended
            host.BeforeFrame += h => { if (player.Done) h.RequestQuit(); };
            host.Ready += _ => GameWorld.Start(world);
            if (!DesktopSetup.Run(host)) return 1;
            player.Dispose();
            if (screenshot is { Done: false }) error.WriteLine("Brevanto: the replay ended before --after was reached; no screenshot was taken.");
            // With no screenshot asked for, null matches neither pattern and gives 0; one that
            // failed or was never finished gives 1.
            return screenshot is { Failed: true } or { Done: false } ? 1 : 0;
        }
    }
}
