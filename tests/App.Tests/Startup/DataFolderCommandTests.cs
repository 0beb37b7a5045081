using System.Diagnostics;

namespace App.Tests.Startup;

public sealed class DataFolderCommandTests
{
    [Fact]
    public async Task Without_a_home_the_game_refuses_to_start_and_names_data_dir()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brevanto.dll"), "report" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var name in new[] { "HOME", "XDG_DATA_HOME", "BREVANTO_DATA_DIR" }) start.Environment.Remove(name);
        // the .NET host wants somewhere for its own files without HOME
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var app = Process.Start(start)!;
        var error = app.StandardError.ReadToEndAsync();
        app.StandardOutput.ReadToEnd();
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)));

        Assert.Equal(2, app.ExitCode);
        Assert.Contains("--data-dir", await error);
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), ".local", "share", "Brevanto")));
    }
}
