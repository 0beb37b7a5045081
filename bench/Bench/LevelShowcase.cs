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
            var play = new WindowLevelPlay(number, host);
            host.Ready += _ => GameWorld.Start(world);
            play.Start(bot => Script(play, bot, mode, output));
            host.Run();
            if (play.Failure is { } failure) Console.Error.WriteLine($"level {number}: {failure.Message}");
            return File.Exists(output) && play.Failure is null ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Script(WindowLevelPlay play, ILevelBot bot, string mode, string output)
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

/// <summary>
/// Drives the window's world in lock step with a bot thread: the window runs only the frames the bot
/// asks for and waits while the bot looks at the scene, so the two never touch the world at once.
/// </summary>
internal sealed class WindowLevelPlay : LevelPlay
{
    private readonly DesktopHost _host;
    private readonly SemaphoreSlim _toBot = new(0), _toWindow = new(0);
    private int _frames;
    private bool _botRunning, _botDone;

    public WindowLevelPlay(int number, DesktopHost host) : base(number)
    {
        _host = host;
        host.BeforeFrame += _ => BeforeFrame();
    }

    public override World World => _host.World;

    public Exception? Failure { get; private set; }

    public void Start(Action<ILevelBot> script)
    {
        var bot = LevelBots.For(Number);
        var thread = new Thread(() =>
        {
            _toBot.Wait();
            try { script(bot); }
            catch (Exception e) { Failure = e; }
            _botDone = true;
            _host.RequestQuit();
            _toWindow.Release();
        }) { IsBackground = true, Name = "level bot" };
        thread.Start();
    }

    public override T Run<T>(Func<T> f)
    {
        using (World.Enter()) return f();
    }

    public override void Frames(int count)
    {
        _frames = count;
        _toWindow.Release();
        _toBot.Wait();
    }

    private void BeforeFrame()
    {
        if (_botDone) return;
        if (!_botRunning)
        {
            // the bot starts once the level plays and the home screen no longer covers it
            bool ready;
            using (World.Enter())
                ready = GameManager.Instance is { HasLevel: true } game && game.levelManager is { } level
                    && !Fingers.IsOverGui(new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f))
                    && UIManager.Instance?.homePanel?.IsVisible() == false;
            if (!ready) return;
            using (World.Enter()) Level = GameManager.Instance!.levelManager!;
            _botRunning = true;
            _toBot.Release();
            _toWindow.Wait();
        }
        else if (_frames <= 0)
        {
            _toBot.Release();
            _toWindow.Wait();
        }
        if (_botDone) return;
        _frames--;
    }
}
