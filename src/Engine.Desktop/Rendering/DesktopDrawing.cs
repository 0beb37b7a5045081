using Engine.Desktop.Hosting;

namespace Engine.Desktop.Rendering;

/// <summary>Plugs drawing into a desktop window: the draw-list renderer, the real fonts for text measuring, and the list switched on.</summary>
public static class DesktopDrawing
{
    public static DrawListRenderer Install(DesktopHost host)
    {
        var world = host.World;
        var fonts = new FontLibrary(Path.Combine(world.Paths.ContentRoot, "fonts"), world.Log);
        var renderer = new DrawListRenderer(fonts, ownsFonts: true);
        world.TextMeasurer = new FontTextMeasurer(fonts);
        world.DrawList.Enabled = true;
        host.AddRenderer(renderer);
        return renderer;
    }
}
