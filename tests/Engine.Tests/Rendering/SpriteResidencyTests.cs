/*
 * Checks when texture pixels can be let go to save memory. Sprites held in an object's tree give
 * up their pixels unless something outside it holds them too, and a later read draws them again.
 * The second test shows the rule beneath this on a bare texture: pixels made by a render function
 * can be released, while pixels handed over as an array stay.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteResidencyTests
{
    /// <summary>Holds pictures it does not draw itself, as a swap or a toggle does.</summary>
    public sealed class Pictures : Behaviour
    {
        public List<Sprite> pictures = new();
    }

    [Fact]
    public void A_leaving_part_lets_go_the_pictures_only_it_holds_and_they_are_drawn_again_on_use()
    {
        using var folder = new SpriteFolder()
            .Add("mine", SpriteFolder.Box(40, 20, "#00FF00"))
            .Add("shared", SpriteFolder.Box(10, 10))
            .Add("elsewhere", SpriteFolder.Box(8, 8));
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            World.Current.Module<SpriteLibrary>().Root = folder.Root;
            var mine = Sprites.Load("mine")!;
            var shared = Sprites.Load("shared")!;
            var elsewhere = Sprites.Load("elsewhere")!;
            // Reading Pixels draws the picture. The bytes are cloned so that the later comparison
            // doesn't depend on the texture's own array.
            byte[] drawn = (byte[])mine.Texture.Pixels.Clone();
            // The other two are drawn as well, so that all three start out loaded and the flags
            // below show what the release did.
            _ = shared.Texture.Pixels;
            _ = elsewhere.Texture.Pixels;

            var level = new GameObject("level");
            var child = new GameObject("child");
            child.Transform.SetParent(level.Transform);
            child.AddComponent<SpriteRenderer>().Sprite = mine;
            child.AddComponent<Pictures>().pictures.Add(shared);
            var screen = new GameObject("screen");
            screen.AddComponent<SpriteRenderer>().Sprite = elsewhere;
            // This second holder outside the level is what keeps the shared picture loaded.
            screen.AddComponent<Pictures>().pictures.Add(shared);

            // The result is the number of bytes freed, here the pixels of "mine" alone, which is
            // held by a child of the level.
            Assert.Equal(drawn.LongLength, SpriteResidency.ReleaseOnlyUsedBy(level));
            Assert.Equal((false, true, true), (mine.IsTextureLoaded, shared.IsTextureLoaded, elsewhere.IsTextureLoaded));

            // shown again, it is drawn again, the same
            Assert.Equal(drawn, mine.Texture.Pixels);
            Assert.True(mine.IsTextureLoaded);
        });
    }

    [Fact]
    public void A_texture_that_owns_its_pixels_keeps_them()
    {
        var texture = new Texture("camera", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        // These pixels came as an array and could not be made again, so nothing is released and
        // the result is 0.
        Assert.Equal(0, texture.ReleasePixels());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], texture.Pixels);

        int renders = 0;
        // The function doesn't run until Pixels is read. One pixel makes four bytes to release,
        // and the read after that runs it a second time.
        var drawn = new Texture("drawn", 1, 1, () => { renders++; return [9, 9, 9, 9]; });
        Assert.False(drawn.HasPixels);
        Assert.Equal([9, 9, 9, 9], drawn.Pixels);
        Assert.Equal(4, drawn.ReleasePixels());
        Assert.Equal([9, 9, 9, 9], drawn.Pixels);
        Assert.Equal(2, renders);
        // replaced pixels are the texture's own from then on
        drawn.Replace(1, 1, [1, 1, 1, 1]);
        Assert.Equal(0, drawn.ReleasePixels());
    }
}
