/*
 * Loads the SVG files in the library's ui folder by sprite name and checks that their slice
 * borders leave room to stretch, then checks the size and the centre of the panel sprite.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ArtTests
{
    [Fact]
    public void Every_interface_sprite_loads_and_its_slice_borders_leave_a_middle()
    {
        using var host = new HeadlessHost();
        var library = host.World.Module<SpriteLibrary>();
        var folder = Path.Combine(library.Root, "ui");
        var names = Directory.GetFiles(folder, "*.svg").Select(f => "ui/" + Path.GetFileNameWithoutExtension(f)).ToArray();
        // Keeps the loop below from passing on an empty folder.
        Assert.Contains("ui/panel", names);
        foreach (var name in names)
        {
            var sprite = host.Run(() => library.Load(name));
            Assert.True(sprite is not null, $"{name} does not load");
            var b = UISliceBorders.For(sprite);
            // Strictly less: borders of 80 and 80 on a 160 pixel wide sprite would leave nothing
            // to stretch.
            Assert.True(b.X + b.Z < sprite!.PixelSize.X && b.Y + b.W < sprite.PixelSize.Y, $"{name}: borders {b} leave no middle in {sprite.PixelSize}");
        }
        // the panel art is drawn at reference size: one authored pixel per reference pixel
        var panel = host.Run(() => library.Load("ui/panel"))!;
        Assert.Equal(new System.Numerics.Vector2(160, 160), panel.PixelSize);
        Assert.Equal(255, panel.Texture.Pixels[(80 * 160 + 80) * 4 + 3]); // rasterises: an opaque middle
    }
}
