using Engine;
using Engine.Desktop.Hosting;

namespace Brevanto.App;

/// <summary>
/// Plugs the desktop pieces into the window: renderers draw the world's frame, input sources
/// sample on <see cref="DesktopHost.BeforeFrame"/>. Runs before the window opens.
/// </summary>
public static class DesktopSetup
{
    public static void Configure(DesktopHost host, World world)
    {
        _ = host;
        _ = world;
    }
}
