using System.Runtime.InteropServices;
using Brevanto;

namespace Game.Tests.SaveSystem;

/// <summary>The moments of a file replacement at which the disk can be looked at, as a kill there would leave it.</summary>
internal enum ReplaceStep { TempCreated, Written, Synced, Renamed, FolderSynced }

/// <summary>The calls of <see cref="IDiskOperations"/>, for staging a failure at one of them.</summary>
public enum DiskCall { Create, SyncFile, Move, SyncFolder, Delete }

/// <summary>
/// The real disk with a failure staged at one of its calls, the way the system reports it, and a
/// look at every step of a replacement.
/// </summary>
internal sealed class StagedDisk : IDiskOperations
{
    private readonly IDiskOperations _real = RealDisk.Instance;
    private readonly Dictionary<DiskCall, Func<string, Exception>> _failures = new();

    /// <summary>Raised at each step a replacement reaches.</summary>
    public event Action<ReplaceStep>? Reached;

    /// <summary>From now on <paramref name="call"/> fails with the system's words for <paramref name="errno"/>.</summary>
    public StagedDisk Fail(DiskCall call, int errno)
    {
        _failures[call] = call switch
        {
            DiskCall.SyncFile or DiskCall.SyncFolder => path => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (syncing {path} to the disk)", errno),
            _ => path => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno),
        };
        return this;
    }

    private void Check(DiskCall call, string path)
    {
        if (_failures.TryGetValue(call, out var failure)) throw failure(path);
    }

    public FileStream Create(string path)
    {
        Check(DiskCall.Create, path);
        var stream = _real.Create(path);
        Reached?.Invoke(ReplaceStep.TempCreated);
        return stream;
    }

    public void SyncFile(FileStream stream)
    {
        Reached?.Invoke(ReplaceStep.Written);
        Check(DiskCall.SyncFile, stream.Name);
        _real.SyncFile(stream);
        Reached?.Invoke(ReplaceStep.Synced);
    }

    public void Move(string from, string to)
    {
        Check(DiskCall.Move, from);
        _real.Move(from, to);
        Reached?.Invoke(ReplaceStep.Renamed);
    }

    public void SyncFolder(string folder)
    {
        Check(DiskCall.SyncFolder, folder);
        _real.SyncFolder(folder);
        Reached?.Invoke(ReplaceStep.FolderSynced);
    }

    public void Delete(string path)
    {
        Check(DiskCall.Delete, path);
        _real.Delete(path);
    }
}
