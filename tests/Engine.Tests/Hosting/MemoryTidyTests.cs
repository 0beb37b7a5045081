/*
 * Checks that MemoryTidy.Run compacts the large object heap. The test punches holes in that heap,
 * shows that an ordinary compacting collection leaves them, then runs the tidy and measures again.
 * The figures cover the whole process, hence the collection that keeps other tests from running
 * alongside.
 */
using Engine.Desktop.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>Reads the whole process's heap: runs alone, after the parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeHeapCollection
{
    public const string Name = "whole heap";
}

[Collection(WholeHeapCollection.Name)]
public sealed class MemoryTidyTests
{
    private const int Megabyte = 1 << 20;

    [Fact]
    public void The_tidy_closes_the_holes_dropped_pictures_leave_in_the_large_object_heap()
    {
        // pictures of many sizes, every other one let go, as levels come and go
        var kept = new List<byte[]>();
        for (int i = 0; i < 48; i++)
        {
            // Well above the 85,000-byte limit, so the arrays go to the large object heap.
            // Dropping 24 of the 48 frees about 26 MB.
            var pixels = new byte[Megabyte + i * 4096];
            if (i % 2 == 0) kept.Add(pixels);
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Index 3 is the large object heap, after generations 0 to 2.
        long holes = GC.GetGCMemoryInfo().GenerationInfo[3].FragmentationAfterBytes;
        Assert.True(holes > 16L * Megabyte, $"an ordinary full collection left {holes / 1e6:0.0} MB of holes");

        var pause = MemoryTidy.Run();

        long after = GC.GetGCMemoryInfo().GenerationInfo[3].FragmentationAfterBytes;
        Assert.True(after < holes / 4, $"{after / 1e6:0.0} MB of holes left of {holes / 1e6:0.0}");
        Assert.True(pause > TimeSpan.Zero);
        // Keeps the surviving arrays reachable up to here; if they were collected early, there
        // would be nothing to leave holes between.
        GC.KeepAlive(kept);
    }
}
