using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Brevanto;
using Brevanto.App;
using Engine;
using Engine.Desktop.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Bench;

/// <summary>
/// Process start to the first drawn frame of the game, and to its home screen, against a bare
/// MonoGame window opened the same way, in the same run. Each invocation launches a fresh process
/// that prints a line when it gets there and quits. Needs a display (run under xvfb-run):
/// `ALSOFT_DRIVERS=null xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*ScreensStartup*'`.
/// The home screen comes after the loading bar's fixed 5 s; subtract it to compare.
/// </summary>
[Config(typeof(LaunchConfig))]
public class ScreensStartup
{
    /// <summary>Each launch is a whole process, so the benchmark runs in the bench process itself, a few times.</summary>
    private sealed class LaunchConfig : ManualConfig
    {
        public LaunchConfig() => AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.ColdStart)
            .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(9));
    }

    public const string Marker = "BREVANTO_MARK";

    [Benchmark(Baseline = true)]
    public void BareWindowFirstFrame() => Launch("bare");

    [Benchmark]
    public void GameFirstFrame() => Launch("first-frame");

    [Benchmark]
    public void GameToHomeScreen() => Launch("home");

    private static void Launch(string mode) => BenchChild.SecondsToMark("startup-child", mode);

    /// <summary>The child side: opens the window and prints the mark on the first frame (or the home screen), then quits.</summary>
    public static int Child(string mode)
    {
        if (mode == "bare")
        {
            using var bare = new BareWindow();
            bare.Run();
            return 0;
        }
        var data = Directory.CreateTempSubdirectory("brevanto-startup-").FullName;
        bool profile = Environment.GetEnvironmentVariable("BREVANTO_STARTUP_PROFILE") == "1";
        var started = Process.GetCurrentProcess().StartTime;
        void Stage(string name) { if (profile) Console.Error.WriteLine($"{name,-20} {(DateTime.Now - started).TotalMilliseconds,7:0} ms"); }
        Stage("main");
        try
        {
            using var world = GameWorld.Create(new GameOptions { DataDir = data, Seed = 1, Mute = true });
            Stage("world created");
            world.Screen.SetSize(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight);
            using var host = new DesktopHost(world);
            Stage("host created");
            DesktopSetup.Configure(host, world);
            Stage("configured");
            host.AddRenderer(new MarkRenderer(host, mode == "home", Stage));
            int frames = 0;
            host.BeforeFrame += _ => { if (frames++ < 3) Stage($"before frame {frames}"); };
            if (profile) world.AddSystem(FramePhase.Draw, int.MinValue, () => { if (frames <= 3) Stage($"draw phase {frames}"); });
            if (profile) world.AddSystem(FramePhase.EndOfFrame, int.MinValue, () => { if (frames <= 3) Stage($"end of frame {frames}"); });
            host.Ready += _ => { Stage("ready"); GameWorld.Start(world); Stage("first scene built"); };
            host.Run();
            world.Quit();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Prints the mark once the frame it waits for has been drawn.</summary>
    private sealed class MarkRenderer(DesktopHost host, bool waitForHome, Action<string> stage) : IWindowRenderer
    {
        private bool _done;

        public void Initialize(GraphicsDevice device) { }

        public void Render(World world, GraphicsDevice device)
        {
            if (_done) return;
            if (waitForHome)
            {
                using var scope = world.Enter();
                if (!(UIManager.Instance?.homePanel?.IsVisible() ?? false)) return;
            }
            _done = true;
            stage("marked");
            Console.Out.WriteLine(Marker);
            Console.Out.Flush();
            host.RequestQuit();
        }

        public void Dispose() { }
    }

    /// <summary>A MonoGame window of the game's size that clears to the sky colour, and nothing else.</summary>
    private sealed class BareWindow : Microsoft.Xna.Framework.Game
    {
        private bool _drawn;

        public BareWindow()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = DesktopHostOptions.DefaultWidth,
                PreferredBackBufferHeight = DesktopHostOptions.DefaultHeight,
            };
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(189, 224, 254));
            base.Draw(gameTime);
            if (_drawn) return;
            _drawn = true;
            Console.Out.WriteLine(Marker);
            Console.Out.Flush();
        }

        protected override void Update(GameTime gameTime)
        {
            if (_drawn) Exit();
            base.Update(gameTime);
        }
    }
}
