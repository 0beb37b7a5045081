/*
 * Checks how sprites are made from SVG files: their size, pivot, pixels, caching, and what happens
 * when a file can't be used. Each test writes its files into a temporary folder, and Open points
 * the library of a new world at it before anything is loaded. Sprites are asked for by path within
 * that folder, without the .svg ending.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteLibraryTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The tests declare it after the folder, so it
    /// is disposed first, while the files still exist.
    /// </summary>
    private static (HeadlessHost host, SpriteLibrary lib) Open(SpriteFolder folder)
    {
        var host = new HeadlessHost();
        var lib = host.Run(() => World.Current.Module<SpriteLibrary>());
        lib.Root = folder.Root;
        return (host, lib);
    }

    [Theory]
    [InlineData(96, 96, "", 1f, 1f)]
    [InlineData(96, 192, "", 1f, 2f)]
    [InlineData(240, 48, "", 2.5f, 0.5f)]
    // explicit width and height win over the viewBox, as in a browser
    [InlineData(10, 10, "width=\"192\" height=\"96\"", 2f, 1f)]
    public void Size_in_units_comes_from_the_svg_at_96_pixels_a_unit(int w, int h, string size, float unitsW, float unitsH)
    {
        // At 96 pixels a unit, 240 × 48 gives 2.5 × 0.5. In the last row the 10 × 10 viewBox gives
        // way to 192 × 96, which makes 2 × 1.
        using var folder = new SpriteFolder().Add("shape", SpriteFolder.Box(w, h, size: size));
        var (host, lib) = Open(folder);
        using var _ = host;
        var sprite = lib.Load("shape")!;
        Assert.Equal(new Vector2(unitsW, unitsH), sprite.Size);
        Assert.False(sprite.IsTextureLoaded); // the size needs no pixels
        Assert.Equal(new Vector3(unitsW, unitsH, 0), sprite.Bounds.Size);
        // With no pivot in the file the sprite is centred on its origin.
        Assert.Equal(Vector3.Zero, sprite.Bounds.Center);
    }

    [Fact]
    public void Texture_is_premultiplied_rgba_rows_from_the_top()
    {
        // top half opaque red, bottom half 50 % blue
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\">"
            + "<rect width=\"8\" height=\"4\" fill=\"#FF0000\"/><rect y=\"4\" width=\"8\" height=\"4\" fill=\"#0000FF\" fill-opacity=\"0.5\"/></svg>";
        using var folder = new SpriteFolder().Add("two", svg);
        var (host, lib) = Open(folder);
        using var _ = host;
        var tex = lib.Load("two")!.Texture;
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        // Rows follow one another from the top, four bytes a pixel. Pixel (3, 1) starts at (1 × 8
        // + 3) × 4 = 44, inside the red half, and (3, 6) at 204, inside the blue one.
        byte[] Pixel(int x, int y) => tex.Pixels.AsSpan((y * tex.Width + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(3, 1));
        var blue = Pixel(3, 6);
        Assert.Equal(0, blue[0]);
        // Half of 255 is 127.5, and the range allows for rounding either way. Without
        // premultiplying, blue would be 255 here.
        Assert.InRange(blue[2], 126, 129); // premultiplied: blue ≈ alpha
        Assert.InRange(blue[3], 126, 129);
    }

    [Fact]
    public void Pivot_is_read_from_the_root_element()
    {
        using var folder = new SpriteFolder().Add("hand", SpriteFolder.Box(96, 192, extra: "data-pivot=\"0.5 0\""));
        var (host, lib) = Open(folder);
        using var _ = host;
        var sprite = lib.Load("hand")!;
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        // Pivot (0.5, 0) is the middle of the bottom edge. The sprite is 1 × 2 units, so its
        // centre lies 1 unit above the pivot.
        Assert.Equal(new Vector3(0, 1, 0), sprite.Bounds.Center);
    }

    [Fact]
    public void Loaded_sprites_are_cached_by_name_and_subfolders_work()
    {
        using var folder = new SpriteFolder().Add("level01/apple", SpriteFolder.Box(96, 96));
        var (host, lib) = Open(folder);
        using var _ = host;
        var a = lib.Load("level01/apple");
        Assert.NotNull(a);
        // A second load must return the same object, not an equal one, so that users of a picture
        // share one texture.
        Assert.Same(a, lib.Load("level01/apple"));
        Assert.Equal("level01/apple", a!.Name);
    }

    [Theory]
    [InlineData("nothing/here", "no file")]
    [InlineData("broken", "could not be read")]
    [InlineData("empty", "no size")]
    [InlineData("../outside", "inside the sprites folder")]
    [InlineData("/etc/passwd", "inside the sprites folder")]
    public void Missing_or_broken_sprite_gives_null_and_logs_once(string name, string reason)
    {
        // The first file breaks off inside a tag, and the second is well formed but has neither a
        // viewBox nor a width and height. The other names in the theory have no file here or point
        // out of the folder.
        using var folder = new SpriteFolder()
            .Add("broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect")
            .Add("empty", "<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>");
        var (host, lib) = Open(folder);
        using var _ = host;
        host.Run(() =>
        {
            // The load is repeated on purpose: the second one must give null again without adding
            // another error to the log.
            Assert.Null(lib.Load(name));
            Assert.Null(lib.Load(name));
        });
        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors);
        Assert.Contains($"\"{name}\"", line.Message);
        Assert.Contains(reason, line.Message);
    }
}
