namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time, int Frame);

/// <summary>
/// The world's log: information, warning and error lines with an off switch for the information
/// lines (a failure is always told). Lines go to the attached sinks (standard error, a file), with
/// paths under the home folder written "~/...", and to listeners; tests read <see cref="Entries"/>.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<TextWriter> _sinks = new();
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public Logger(bool toStandardError)
    {
        if (toStandardError) _sinks.Add(Console.Error);
    }

    /// <summary>When false ordinary lines are dropped; warnings and errors are still written and kept.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Keep lines in memory for <see cref="Entries"/> (on for tests; the desktop host turns it off).</summary>
    public bool KeepEntries { get; set; } = true;

    /// <summary>Most lines kept in memory; older ones are dropped.</summary>
    public int MaxEntries { get; set; } = 10_000;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void ClearEntries()
    {
        lock (_gate) _entries.Clear();
    }

    public void AddSink(TextWriter writer)
    {
        lock (_gate) _sinks.Add(writer);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An ordinary line written even when ordinary lines are off: what a command asked of the game has been done.</summary>
    public void Report(string message) => WriteAlways(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, object? context = null)
    {
        var where = context is null ? "" : $" (in {context})";
        Write(LogLevel.Error, $"{e.GetType().FullName}: {e.Message}{where}\n{e.StackTrace}");
    }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled && level == LogLevel.Info) return;
        WriteAlways(level, message);
    }

    private void WriteAlways(LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        var entry = new LogEntry(level, message, world?.Time.Time ?? 0, world?.Time.FrameCount ?? 0);
        lock (_gate)
        {
            if (KeepEntries)
            {
                if (_entries.Count >= MaxEntries) _entries.RemoveRange(0, _entries.Count / 2);
                _entries.Add(entry);
            }
            // what is written out names the home folder "~"; the entries keep the message as given
            var line = $"[{Prefix(level)}] {HomeFolderText.Shorten(message)}";
            for (int i = _sinks.Count - 1; i >= 0; i--)
            {
                var sink = _sinks[i];
                try { sink.WriteLine(line); sink.Flush(); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
                {
                    // a sink that cannot write (full disk, closed pipe) drops the line and is not tried again
                    _sinks.RemoveAt(i);
                    Close(sink);
                }
            }
        }
        Written?.Invoke(entry);
    }

    // what a broken sink still holds cannot be written either: closing it must not throw
    private static void Close(TextWriter sink)
    {
        if (sink == Console.Error || sink == Console.Out) return;
        try { sink.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var s in _sinks) Close(s);
            _sinks.Clear();
        }
    }
}

/// <summary>Static access to the current world's log (standard error when no world runs).</summary>
public static class Log
{
    private static readonly Logger Fallback = new(true) { KeepEntries = false };

    private static Logger L => World.CurrentOrNull?.Log ?? Fallback;

    public static bool Enabled { get => L.Enabled; set => L.Enabled = value; }
    public static void Info(string message) => L.Info(message);
    public static void Warning(string message) => L.Warning(message);
    public static void Error(string message) => L.Error(message);
    public static void Exception(Exception e, object? context = null) => L.Exception(e, context);
}
