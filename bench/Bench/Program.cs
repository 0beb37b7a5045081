using BenchmarkDotNet.Running;

public static class BenchProgram
{
    // dotnet run -c Release --project bench/Bench -- --filter '*Tick*'
    // dotnet run -c Release --project bench/Bench -- draw-screenshot out.png [WxH]
    // dotnet run -c Release --project bench/Bench -- ui-screenshot out.png [WxH]
    // dotnet run -c Release --project bench/Bench -- draw-ratio
    // dotnet run -c Release --project bench/Bench -- level-screenshot N out.png (win|lose|SECONDS)
    // dotnet run -c Release --project bench/Bench -- screens-screenshots OUTDIR [WxH]
    // ALSOFT_DRIVERS=null xvfb-run -a dotnet run -c Release --project bench/Bench -- window-cost [ROUNDS]
    // ALSOFT_DRIVERS=null xvfb-run -a dotnet run -c Release --project bench/Bench -- window-alloc [LEVEL,LEVEL...]
    // ALSOFT_DRIVERS=null xvfb-run -a dotnet run -c Release --project bench/Bench -- window-soak [MINUTES] [WARM-UP] [no-tidy] [LEVELS]
    // ALSOFT_DRIVERS=null xvfb-run -a dotnet run -c Release --project bench/Bench -- startup-ratio [ROUNDS]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-soak") return Bench.WindowSoak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-screenshot") return Bench.DrawShowcase.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ui-screenshot") return Bench.UiShowcase.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-ratio") return Bench.DrawRatio.Run();
        if (args.Length > 0 && args[0] == "level-screenshot") return Bench.LevelShowcase.Run(args[1..]);
        if (args.Length > 0 && args[0] == "screens-screenshots") return Bench.ScreensShowcase.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-cost") return Bench.WindowCost.RunCost(args[1..]);
        if (args.Length > 0 && args[0] == "window-alloc") return Bench.WindowCost.RunAlloc(args[1..]);
        if (args.Length > 0 && args[0] == "startup-ratio") return Bench.WindowCost.RunStartup(args[1..]);
        if (args.Length > 1 && args[0] == "window-child") return Bench.WindowCost.Child(args[1]);
        if (args.Length > 1 && args[0] == "startup-child") return Bench.ScreensStartup.Child(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
