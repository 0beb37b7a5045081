using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestThreads
{
    /// <summary>
    /// Many tests here run a whole game world for hundreds of frames on their thread. The game's
    /// background work (the remote-configuration fetch, the ad network) goes to the thread pool and
    /// must finish within a few hundred frames; with every pool thread busy running a test, new
    /// threads come too slowly for that. A pool that starts larger keeps those waits short.
    /// </summary>
    [ModuleInitializer]
    internal static void StartWithRoomForBackgroundWork()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
    }
}
