/*
 * Checks, on level 4 widened to 1280 × 720, that strips left and right of the background reach
 * past the window's edges. Everything is read in one Run after two frames: first the bounds, to
 * see that strips and art meet, then texture pixels, to see that the colours carry on and that the
 * blend strip at the left seam fades out.
 */
using Brevanto;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Levels;

public class BackdropFillTests
{
    [Fact]
    public void In_a_wide_window_the_background_runs_on_to_both_edges_in_its_own_edge_colours()
    {
        using var run = new LevelRun(4);
        run.World.Screen.SetSize(1280, 720);
        run.Frames(2);
        run.Run(() =>
        {
            var background = run.Find("Background").GameObject.GetComponent<SpriteRenderer>()!;
            var left = run.Find("Background/BackdropFillLeft").GameObject.GetComponent<SpriteRenderer>()!;
            var right = run.Find("Background/BackdropFillRight").GameObject.GetComponent<SpriteRenderer>()!;
            var view = Camera.Main!.ViewBounds;
            Assert.True(left.Bounds.Min.X < view.Min.X && right.Bounds.Max.X > view.Max.X, "a side of the window shows no backdrop");
            Assert.Equal(background.Bounds.Min.X, left.Bounds.Max.X, 3);
            Assert.Equal(background.Bounds.Max.X, right.Bounds.Min.X, 3);
            Assert.Equal(background.Bounds.Size.Y, left.Bounds.Size.Y, 3);

            // the fill's ends take the colours of the background's own top and bottom, near its edge
            var sprite = background.Sprite!;
            var texture = sprite.Texture;
            // Samples a fiftieth of the sprite's width in from the left, at least one pixel: a
            // sprite 1000 wide is read at column 20.
            int x = (int)sprite.Rect.X + Math.Max(1, (int)sprite.Rect.Z / 50), top = (int)sprite.Rect.Y, bottom = top + (int)sprite.Rect.W - 1;
            byte[] At(Texture t, int px, int py) => t.Pixels.AsSpan(((py * t.Width) + px) * 4, 4).ToArray();
            var fill = left.Sprite!.Texture;
            // The fill has one row per sprite row; -1 matches no height, so a texture shorter than
            // the sprite's rectangle fails here.
            Assert.Equal(texture.Height >= (int)sprite.Rect.W ? (int)sprite.Rect.W : -1, fill.Height);
            Assert.All(At(fill, 0, 0).Zip(At(texture, x, top)), p => Assert.InRange(p.First - p.Second, -12, 12));
            Assert.All(At(fill, 0, fill.Height - 1).Zip(At(texture, x, bottom)), p => Assert.InRange(p.First - p.Second, -12, 12));

            // at the seam the fill starts as the art's own unsoftened edge and fades into the softened one
            var blend = run.Find("Background/BackdropFillLeft/Blend").GameObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal(background.Bounds.Min.X, blend.Bounds.Max.X, 3);
            Assert.Equal(BackdropFill.BlendWidth, blend.Bounds.Size.X, 3);
            var b = blend.Sprite!.Texture;
            // Checks about seven rows spread over the height, which must be at least 7 or the step
            // becomes 0. The blend's last column touches the art and has to match it byte for
            // byte.
            for (int row = 0; row < b.Height; row += b.Height / 7)
                Assert.Equal(At(texture, x, top + row), At(b, b.Width - 1, row));
            Assert.All(At(b, 0, b.Height / 2), p => Assert.Equal(0, p));
        });
    }
}
