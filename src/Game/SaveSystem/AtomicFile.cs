using Engine;

namespace Brevanto;

/// <summary>
/// The new file is in place and whole, but its folder could not be synced: until the system writes
/// the folder out by itself, a power cut could still bring back the old file.
/// </summary>
internal sealed class FolderNotSyncedException(string message, IOException inner) : IOException(message, inner);

/// <summary>Replaces a file only once its new content is completely on disk.</summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, byte[] bytes, IDiskOperations? disk = null) => Write(path, s => s.Write(bytes), disk);

    /// <summary>
    /// Writes to a temporary file beside <paramref name="path"/>, syncs it to the disk, renames it
    /// over the old file and syncs the folder. On any failure up to the rename the temporary file
    /// is removed, the old file is untouched and the error goes to the caller. A folder that cannot
    /// be synced after the rename is a <see cref="FolderNotSyncedException"/>: the new file stays.
    /// </summary>
    public static void Write(string path, Action<Stream> write, IDiskOperations? disk = null)
    {
        disk ??= RealDisk.Instance;
        var temp = path + TempSuffix;
        try
        {
            using (var stream = disk.Create(temp))
            {
                write(stream);
                stream.Flush();
                // a failed sync means the bytes may never reach the disk: the old file must stay
                disk.SyncFile(stream);
            }
            disk.Move(temp, path);
        }
        catch
        {
            try { disk.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try { disk.SyncFolder(folder); }
        catch (IOException e)
        {
            // the rename cannot be taken back (the old bytes are gone), and the new file is whole
            throw new FolderNotSyncedException(e.Message, e);
        }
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
