namespace Engine;

/// <summary>Writes a world's log to a file as well (the data folder's log.txt on the desktop).</summary>
public static class LogFile
{
    /// <summary>Starts the file afresh and adds it to the log's sinks; false (with a warning) when it cannot be opened.</summary>
    public static bool Attach(Logger log, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // unbuffered: every line goes straight to the file, and nothing is left to flush when the disk is full
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            log.AddSink(new StreamWriter(stream) { AutoFlush = true });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log file {path} cannot be written ({e.Message}); logging to standard error only.");
            return false;
        }
    }
}
