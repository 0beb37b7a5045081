/*
 * Drops boxes onto a catcher and checks what its checker counts and writes on the label. Drop
 * makes a falling box with a given tag at a given x, and the test waits a second after each one
 * for it to land. The boxes share one host and one checker, so the count builds up in order:
 * untagged, first block, second block.
 */
using System.Globalization;
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class CollisionCheckerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 11 });

    public void Dispose() => _host.Dispose();

    private void Drop(string tag, float x) => _host.Run(() =>
    {
        var go = new GameObject("Falling " + tag) { Tag = tag };
        // The catcher's top is at y = 0.5 and the box's underside at 1.25, so the box starts clear
        // and falls onto it.
        go.Transform.Position = new Vector3(x, 1.5f, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        go.AddComponent<Rigidbody2D>();
    });

    [Fact]
    public void Only_blocks_count_the_first_shows_a_reading_and_later_ones_show_three()
    {
        var (checker, label) = _host.Run(() =>
        {
            var text = new GameObject("Count").AddComponent<TextRenderer>();
            var floor = new GameObject("Catcher");
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
            var c = floor.AddComponent<CollisionChecker>();
            c._textCount = text;
            return (c, text);
        });
        _host.Frames(2);
        Assert.Equal("0", label.Text);

        Drop("Untagged", -3f);
        _host.Seconds(1f);
        Assert.Equal((0, "0"), (checker.collisionCount, label.Text));

        Drop(CollisionChecker.BlockTag, 0f);
        _host.Seconds(1f);
        Assert.Equal(1, checker.collisionCount);
        float reading = float.Parse(label.Text, CultureInfo.InvariantCulture);
        Assert.InRange(reading, CollisionChecker.FirstReadingMin, CollisionChecker.FirstReadingMax);
        Assert.Matches(@"^\d\.\d\d$", label.Text);
        Assert.Equal(new Color(0, 1, 0, 1), label.Color);

        Drop(CollisionChecker.BlockTag, 3f);
        _host.Seconds(1f);
        // Text and count part here: two blocks are counted but the label reads 3.
        Assert.Equal((2, "3"), (checker.collisionCount, label.Text));
        Assert.Equal(new Color(0, 0, 0, 1), label.Color);
    }
}
