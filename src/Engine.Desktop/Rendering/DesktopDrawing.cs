using Engine.Desktop.Hosting;

namespace Engine.Desktop.Rendering;

/// <summary>Plugs drawing into a desktop window: the draw-list renderer, the real fonts for text measuring, and the list switched on.</summary>
public static class DesktopDrawing
{
    /// <summary>
    /// Reads the fonts and measures the world's text with them. It needs no window, so it may run
    /// on the thread that makes the world while the window opens; <see cref="Install"/> then draws
    /// with the same fonts.
    /// </summary>
    public static FontLibrary LoadFonts(World world)
    {
        var fonts = new FontLibrary(Path.Combine(world.Paths.ContentRoot, "fonts"), world.Log);
        world.TextMeasurer = new FontTextMeasurer(fonts);
        return fonts;
    }

    public static DrawListRenderer Install(DesktopHost host)
    {
        var world = host.World;
        // fonts loaded ahead for this window, or fresh ones (a world may outlive an earlier window and its fonts)
        var fonts = world.TextMeasurer is FontTextMeasurer { Fonts.IsDisposed: false } measurer ? measurer.Fonts : LoadFonts(world);
        var renderer = new DrawListRenderer(fonts, ownsFonts: true);
        world.DrawList.Enabled = true;
        host.AddRenderer(renderer);
        return renderer;
    }
}
