using System.Runtime;
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Hosting;

/// <summary>
/// One full, compacting collection that also compacts the large-object heap, then the C heap's
/// free memory handed back. Level pictures are multi-megabyte arrays of many sizes; the collector
/// never moves those on its own, so as levels come and go the holes between them pile up and the
/// heap it keeps committed grows to several times what is live. Run only between levels: it
/// pauses for as long as it takes to move the live heap.
/// </summary>
public static class MemoryTidy
{
    /// <summary>Tidies now; the time the collector paused the program.</summary>
    public static TimeSpan Run()
    {
        var before = GC.GetTotalPauseDuration();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
        return GC.GetTotalPauseDuration() - before;
    }
}
