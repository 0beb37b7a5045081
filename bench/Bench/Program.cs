public static class BenchProgram
{
    // dotnet run -c Release --project bench/Bench -- --filter '*Tick*'
    public static void Main(string[] args) => BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
