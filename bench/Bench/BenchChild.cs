using System.Diagnostics;

namespace Bench;

/// <summary>This bench program run again as a child process (`VERB MODE`, no sound), its output read line by line.</summary>
internal static class BenchChild
{
    /// <summary>
    /// Runs the child and hands each line it prints to <paramref name="line"/> until that returns true
    /// or the output ends, then gives the child <paramref name="exitMilliseconds"/> to quit before it is
    /// killed. True when a line stopped the reading.
    /// </summary>
    public static bool Read(string verb, string mode, Func<string, bool> line, int exitMilliseconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        info.ArgumentList.Add(verb);
        info.ArgumentList.Add(mode);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"the {mode} child process did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        bool stopped = false;
        string? text;
        while (!stopped && (text = process.StandardOutput.ReadLine()) is not null)
            stopped = line(text);
        if (!process.WaitForExit(exitMilliseconds)) process.Kill(entireProcessTree: true);
        return stopped;
    }

    /// <summary>Runs a child that prints <see cref="ScreensStartup.Marker"/> when it gets where it measures to; seconds from its start to that line.</summary>
    public static double SecondsToMark(string verb, string mode)
    {
        var clock = Stopwatch.StartNew();
        double seconds = 0;
        bool marked = Read(verb, mode, text =>
        {
            if (!text.StartsWith(ScreensStartup.Marker, StringComparison.Ordinal)) return false;
            seconds = clock.Elapsed.TotalSeconds;
            return true;
        }, 20_000);
        if (!marked) throw new InvalidOperationException($"the {mode} child ended without reaching its mark");
        return seconds;
    }
}
