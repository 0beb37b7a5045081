using System.Diagnostics;

namespace App.Tests.Startup;

/// <summary>Runs that are refused at start: they exit with the reason before any window is tried (no display is given).</summary>
public sealed class DataFolderCommandTests
{
    private static (int exitCode, string error) Start(IEnumerable<string> args, Action<ProcessStartInfo>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brevanto.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // a window tried before the refusal would fail for want of a display, and say so
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        environment?.Invoke(start);
        using var app = Process.Start(start)!;
        var error = app.StandardError.ReadToEndAsync();
        app.StandardOutput.ReadToEnd();
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)));
        return (app.ExitCode, error.Result);
    }

    [Theory]
    [InlineData("report")]
    [InlineData("play")]
    public void Without_a_home_the_game_refuses_to_start_and_names_data_dir(string command)
    {
        var (exitCode, error) = Start([command], start =>
        {
            foreach (var name in new[] { "HOME", "XDG_DATA_HOME", "BREVANTO_DATA_DIR" }) start.Environment.Remove(name);
            // the .NET host wants somewhere for its own files without HOME
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        });

        Assert.Equal(2, exitCode);
        Assert.Contains("--data-dir", error);
        Assert.DoesNotContain("window cannot be opened", error);
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), ".local", "share", "Brevanto")));
    }

    [Theory]
    [InlineData(2, "the catalogue has no level 9999", "--level", "9999")]
    // a folder cannot be made under a plain file
    [InlineData(1, "the file cannot be written", "--record", "{data}/plain-file/run.replay")]
    public void A_level_or_record_file_that_cannot_be_used_is_refused_before_the_window_and_the_world(int code, string reason, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("brevanto-refused-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "plain-file"), "");
            var (exitCode, error) = Start(["--data-dir", data, "--mute", .. args.Select(a => a.Replace("{data}", data))]);
            Assert.Equal(code, exitCode);
            Assert.Contains(reason, error);
            Assert.DoesNotContain("window cannot be opened", error);
            // refused before the world was made: it wrote no log
            Assert.False(File.Exists(Path.Combine(data, "log.txt")));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
