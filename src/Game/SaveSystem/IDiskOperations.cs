using Engine;

namespace Brevanto;

/// <summary>The file-system calls a file replacement makes, in the order it makes them.</summary>
internal interface IDiskOperations
{
    /// <summary>Creates (or truncates) the file and opens it for writing.</summary>
    FileStream Create(string path);

    /// <summary>Makes what was written to the open file durable.</summary>
    void SyncFile(FileStream stream);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void Move(string from, string to);

    /// <summary>Makes a rename into the folder durable.</summary>
    void SyncFolder(string folder);

    void Delete(string path);
}

/// <summary>The machine's own disk.</summary>
internal sealed class RealDisk : IDiskOperations
{
    public static readonly RealDisk Instance = new();

    private RealDisk() { }

    public FileStream Create(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void SyncFile(FileStream stream) => DiskSync.File(stream);

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void SyncFolder(string folder) => DiskSync.Folder(folder);

    public void Delete(string path) => File.Delete(path);
}
