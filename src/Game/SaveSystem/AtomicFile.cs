using Engine;

namespace Brevanto;

/// <summary>The points of a file replacement a test can stop at, as a kill would.</summary>
internal enum AtomicStep { TempCreated, Written, Synced, Renamed, FolderSynced }

/// <summary>Replaces a file only once its new content is completely on disk.</summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Called at each step of every write (tests stop there and look at the disk).</summary>
    internal static Action<string, AtomicStep>? StepReached;

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>
    /// Writes to a temporary file beside <paramref name="path"/>, syncs it to the disk, renames it
    /// over the old file and syncs the folder. On any failure before the rename the temporary file
    /// is removed, the old file is untouched and the error goes to the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                StepReached?.Invoke(path, AtomicStep.TempCreated);
                write(stream);
                stream.Flush();
                StepReached?.Invoke(path, AtomicStep.Written);
                // a failed sync means the bytes may never reach the disk: the old file must stay
                DiskSync.File(stream);
                StepReached?.Invoke(path, AtomicStep.Synced);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
        StepReached?.Invoke(path, AtomicStep.Renamed);
        DiskSync.Folder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        StepReached?.Invoke(path, AtomicStep.FolderSynced);
    }

    /// <summary>Removes what a write that was killed before its rename left behind.</summary>
    public static void RemoveLeftover(string path)
    {
        var temp = path + TempSuffix;
        try
        {
            if (!File.Exists(temp)) return;
            File.Delete(temp);
            Log.Info("Removed " + temp + ", left by a save that did not finish.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{temp} was left by a save that did not finish and cannot be removed ({e.Message}).");
        }
    }
}
