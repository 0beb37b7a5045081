using Brevanto;
using Brevanto.App;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Tests.Levels;

namespace Bench;

/// <summary>
/// Plays a level in the real window with the test bots and saves the window as PNG:
/// `dotnet run --project bench/Bench -c Release -- level-screenshot N out.png (win|win-screen|lose|S) [--seed K] [WxH]`.
/// "win" plays the level to a win and shoots its ending in the scene (the picture the win screen
/// shows comes from the same moment), "win-screen" the win screen that follows; "lose" makes the
/// bot's wrong move; a number shoots mid-play
/// after that many seconds of the level, with the bot's opening move made where the level needs one;
/// "moves:K" shoots a scripted level after K of the player's moves, "hold" while its first drag is held on its way.
/// </summary>
public static class LevelShowcase
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[0], out int number))
        {
            Console.Error.WriteLine("usage: level-screenshot N out.png (win|win-screen|lose|SECONDS|moves:K|hold) [--seed K] [WxH]");
            return 2;
        }
        var output = Path.GetFullPath(args[1]);
        var mode = args[2];
        int seed = 7, width = 540, height = 960;
        for (int i = 3; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
            else if (args[i].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        }
        var data = Directory.CreateTempSubdirectory("brevanto-level-shot-").FullName;
        try
        {
            using var world = GameWorld.Create(new GameOptions { DataDir = data, Seed = seed, Mute = true, Level = number, LogToStandardError = true });
            world.Screen.SetSize(width, height);
            using var host = new DesktopHost(world, new DesktopHostOptions { Width = width, Height = height, Title = $"Level {number}" });
            DesktopSetup.Configure(host, world);
            var play = new WindowDriver(host, number);
            host.Ready += _ => GameWorld.Start(world);
            play.Start(() => Script(play, LevelBots.For(number), mode, output), () => LevelInView(play.World));
            host.Run();
            if (play.Failure is { } failure) Console.Error.WriteLine($"level {number}: {failure.Message}");
            return File.Exists(output) && play.Failure is null ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The level plays and the home screen no longer covers it: the bot may start.</summary>
    private static bool LevelInView(World world)
        => GameManager.Instance is { HasLevel: true } game && game.levelManager is not null
            && !Fingers.IsOverGui(new System.Numerics.Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f))
            && UIManager.Instance?.homePanel?.IsVisible() == false;

    private static void Script(WindowDriver play, ILevelBot bot, string mode, string output)
    {
        switch (mode)
        {
            case "win":
                bot.Win(play);
                // the win sequence hides the HUD and captures the scene 0.3 s later; shoot the same view
                LevelPlay.Require(play.Until(() => play.Run(() => UIManager.Instance?.inGamePanel?.IsVisible() == false), 3f), "the level was not won");
                play.Seconds(0.35f);
                break;
            case "win-screen":
                bot.Win(play);
                LevelPlay.Require(play.Until(() => play.Run(() => UIManager.Instance?.winPanel?.IsVisible() == true), 4f), "the win screen did not open");
                play.Seconds(0.6f);
                break;
            case "lose":
                bot.WrongMove(play);
                // the lose screen opens 0.5 s after the move; shoot the scene just before
                LevelPlay.Require(play.Until(() => !play.Playing, 3f), "the wrong move did not lose");
                play.Seconds(0.4f);
                break;
            case "hold":
                // a scripted level's first drag, held on its way
                new ScriptBot().HoldFirstDrag(play);
                play.Seconds(0.3f);
                break;
            case ['m', 'o', 'v', 'e', 's', ':', ..]:
                // a scripted level after that many of the player's moves, once what they set off has played
                new ScriptBot().Play(play, int.Parse(mode[6..], System.Globalization.CultureInfo.InvariantCulture));
                play.Seconds(0.8f);
                break;
            default:
                bot.Begin(play);
                bot.Stall(play, float.Parse(mode, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
        var capture = play.Run(() => play.World.Module<ScreenCapture>().RequestFile(output));
        LevelPlay.Require(play.Until(() => capture.IsCompleted, 3f) && capture.IsCompletedSuccessfully, "the screenshot was not saved");
    }
}
