using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Brevanto;
using Brevanto.App.CommandLine;
using Brevanto.App.Commands;
using Engine;
using Engine.Desktop.Hosting;
using Microsoft.Xna.Framework.Graphics;

namespace Bench;

/// <summary>
/// Process start to the first drawn frame of the game, to its loading screen and to its home
/// screen, against a bare MonoGame window, in the same run. The game starts through its own play
/// command. Each invocation launches a fresh process that prints a line when it gets there and quits. Needs a display (run under xvfb-run):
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
    public void GameToLoadingScreen() => Launch("loading");

    [Benchmark]
    public void GameToHomeScreen() => Launch("home");

    private static void Launch(string mode) => BenchChild.SecondsToMark("startup-child", mode);

    /// <summary>
    /// The child side: starts the game the way its command line does, prints the mark on the first
    /// drawn frame (or the home screen), then quits. The bare window prints it on its first frame.
    /// </summary>
    public static int Child(string mode)
    {
        if (mode == "bare")
        {
            using var bare = new BareWindow(drawn: _ =>
            {
                Console.Out.WriteLine(Marker);
                Console.Out.Flush();
                return false;
            });
            bare.Run();
            return 0;
        }
        var data = Directory.CreateTempSubdirectory("brevanto-startup-").FullName;
        try
        {
            var options = CommandLineParser.Parse(["--data-dir", data, "--seed", "1", "--mute"]);
            return PlayCommand.Run(options, host => host.AddRenderer(new MarkRenderer(host, mode)));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Prints the mark once the frame it waits for has been drawn.</summary>
    private sealed class MarkRenderer(DesktopHost host, string mode) : IWindowRenderer
    {
        private bool _done;

        public void Initialize(GraphicsDevice device) { }

        public void Render(World world, GraphicsDevice device)
        {
            if (_done || !Reached(world)) return;
            _done = true;
            Console.Out.WriteLine(Marker);
            Console.Out.Flush();
            host.RequestQuit();
        }

        private bool Reached(World world)
        {
            using var scope = world.Enter();
            return mode switch
            {
                "home" => UIManager.Instance?.homePanel?.IsVisible() ?? false,
                // the loading scene's bar, logo and pictures drawn (the frames before show its sky)
                "loading" => EngineObject.FindObjectOfType<UILoading>() is not null,
                _ => true,
            };
        }

        public void Dispose() { }
    }
}
