using System.Runtime.CompilerServices;

namespace Brevanto.Tests;

/// <summary>
/// Points the data folder of every world a test or benchmark builds with the default paths at a fresh temp
/// folder of this test process, so no test reads the player's settings or writes their save,
/// log or analytics. Tests that care about the folder still make their own.
/// </summary>
internal static class PrivateDataFolder
{
    public static string Path { get; private set; } = "";

#pragma warning disable CA2255 // a test assembly, loaded once per test process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Path = Directory.CreateTempSubdirectory("brevanto-tests-").FullName;
        Environment.SetEnvironmentVariable("BREVANTO_DATA_DIR", Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
