/*
 * Checks which lines Logger keeps when it is switched off, and that a sink or log file that can't
 * be written never breaks the caller. Tests attach sinks, log, and then compare two results: the
 * text the sinks received and the Entries held in memory.
 */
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
        log.Report("Screenshot saved to shot.png.");

        // The info line is missing from the entries too, not just from the sink. Exception is
        // stored as an error, and Report gets through at Info level although the log is off.
        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Error, LogLevel.Info], log.Entries.Select(e => e.Level));
        var text = sink.ToString();
        Assert.DoesNotContain("SetData", text);
        Assert.Contains("[warn] the save file is damaged", text);
        Assert.Contains("[error] the level did not load", text);
        Assert.Contains("boom", text);
        Assert.Contains("[info] Screenshot saved to shot.png.", text);
    }
}

public class LoggerSinkFailureTests
{
    /// <summary>A sink that fails as a full disk does: every write and the last flush at close.</summary>
    private sealed class FullDisk : TextWriter
    {
        /// <summary>
        /// Counts attempts, not successes, as it goes up before the throw.
        /// </summary>
        public int Writes;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Writes++; throw new IOException("No space left on device"); }
        /// <summary>
        /// Overridden next to Write(char) so that a whole line counts as one attempt and not one
        /// per character.
        /// </summary>
        public override void WriteLine(string? value) { Writes++; throw new IOException("No space left on device"); }
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_sink_that_cannot_write_drops_its_lines_stops_being_tried_and_closes_quietly()
    {
        var full = new FullDisk();
        var good = new StringWriter();
        var log = new Logger(toStandardError: false);
        log.AddSink(full);
        log.AddSink(good);

        log.Info("one");
        log.Error("two");
        log.Dispose();

        // Two lines were logged but one write was tried, so the sink was given up after its first
        // failure. The healthy sink and the entries still hold both lines.
        Assert.Equal(1, full.Writes);
        Assert.Equal("[info] one\n[error] two\n", good.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(["one", "two"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_takes_nothing_down_at_exit()
    {
        var dir = Directory.CreateTempSubdirectory("brevanto-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            // On Linux /dev/full can be opened but refuses writes for lack of space, so Attach
            // succeeds and the failure comes only later.
            File.CreateSymbolicLink(path, "/dev/full");
            var log = new Logger(toStandardError: false);
            Assert.True(LogFile.Attach(log, path));
            for (int i = 0; i < 100; i++) log.Info("a line the disk has no room for");
            // The step under test: closing the log must not throw, even if text is still waiting
            // to be written.
            log.Dispose();
            Assert.Equal(100, log.Entries.Count);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
