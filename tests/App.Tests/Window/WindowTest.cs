namespace App.Tests.Window;

/// <summary>A test on the shared display, with a data folder of its own that goes when it ends.</summary>
public abstract class WindowTest : IDisposable
{
    protected WindowTest(VirtualDisplay display, string name)
    {
        Display = display;
        Data = Directory.CreateTempSubdirectory($"brevanto-{name}-").FullName;
    }

    protected VirtualDisplay Display { get; }

    /// <summary>The data folder the game under test reads and writes instead of the player's.</summary>
    protected string Data { get; }

    public void Dispose() => Directory.Delete(Data, recursive: true);
}
