using Engine;

namespace Engine.Tests.Diagnostics;

public class LoggerTests
{
    [Fact]
    public void Switched_off_it_drops_ordinary_lines_but_still_tells_warnings_and_errors()
    {
        var sink = new StringWriter();
        using var log = new Logger(toStandardError: false);
        log.AddSink(sink);
        log.Enabled = false;

        log.Info("SetData ");
        log.Warning("the save file is damaged");
        log.Error("the level did not load");
        log.Exception(new InvalidOperationException("boom"));

        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Error], log.Entries.Select(e => e.Level));
        var text = sink.ToString();
        Assert.DoesNotContain("SetData", text);
        Assert.Contains("[warn] the save file is damaged", text);
        Assert.Contains("[error] the level did not load", text);
        Assert.Contains("boom", text);
    }
}
