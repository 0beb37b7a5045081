using System.Numerics;
using Brevanto;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level15Tests
{
    private const float Tolerance = 1e-3f;

    /// <summary>Stops the sliding block with its left edge this far from the top's and taps.</summary>
    private static void DropAt(LevelRun run, GameManager15 level, float offset)
    {
        run.Run(() =>
        {
            level.activeBlockMovement!.stopMovement();
            var t = level.activeBlock!.Transform;
            t.Position = t.Position with { X = level.oldBlock!.Transform.Position.X + offset };
        });
        run.Tap(new Vector3(0, -3, 0));
    }

    // offset of the drop; then where the placed block's left edge ends up and how wide it is, relative to the top
    // it landed on (width 1 = as wide as that top), and whether it was a perfect drop
    public static TheoryData<float, float, float, bool> Drops => new()
    {
        { 0.05f, 0f, 1f, true },        // close enough: snaps on
        { -0.08f, 0f, 1f, true },
        { 0.15f, 0.15f, 0.94f, false },  // hangs over on the right: trimmed to the overlap
        { -0.6f, 0f, 0.76f, false },     // hangs over on the left
        { -2.5f, 0f, 0f, false },        // its right edge just meets the top's left edge: a hit with no overlap left
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_on_the_top_is_placed_trimmed_to_the_overlap_and_the_next_block_is_as_wide(float offset, float placedX, float widthShare, bool perfect)
    {
        using var run = new LevelRun(15);
        var level = run.Controller<GameManager15>();
        var (oldX, oldWidth) = run.Run(() => (level.oldBlock!.Transform.Position.X, level.oldBlockProperties!.getWidth()));
        var dropped = run.Run(() => level.activeBlock!);

        DropAt(run, level, offset);

        Assert.True(run.Playing);
        run.Run(() =>
        {
            var props = dropped.GetComponent<BlockProperties>()!;
            Assert.Equal(1, level.totalScore);
            Assert.Equal(oldX + placedX, dropped.Transform.Position.X, Tolerance);
            Assert.Equal(oldWidth * widthShare, props.getWidth(), 2);
            Assert.Equal(perfect ? 1 : 0, level.totalPerfectScore);
            Assert.Equal(perfect ? 0f : level.blockSpeedIncrement, level.imperfectBlockSpeed, Tolerance);

            // the next block slides one height up, exactly as wide as the new top
            Assert.Same(dropped, level.oldBlock);
            Assert.NotSame(dropped, level.activeBlock);
            Assert.Equal(props.getWidth(), level.activeBlockProperties!.getWidth(), Tolerance);
            Assert.Equal(dropped.Transform.Position.Y + 1f, level.activeBlock!.Transform.Position.Y, Tolerance);

            // a trimmed drop leaves one piece beside the placed block, covering exactly the overhang
            var pieces = level.objInstance!.Transform.Children.Where(c => c.GameObject.Name == "brokenBlock").ToList();
            if (perfect || widthShare == 1f) Assert.Empty(pieces);
            else
            {
                var piece = Assert.Single(pieces).GetComponentInChildren<SpriteRenderer>()!;
                float pieceLeft = offset > 0 ? oldX + oldWidth : oldX + offset;
                Assert.Equal(pieceLeft, piece.Bounds.Min.X, 2);
                Assert.Equal(oldWidth * (1 - widthShare), piece.Bounds.Size.X, 2);
            }
        });
    }

    [Fact]
    public void A_drop_beside_the_top_loses_once_and_later_taps_do_nothing()
    {
        using var run = new LevelRun(15);
        var level = run.Controller<GameManager15>();
        var dropped = run.Run(() => level.activeBlock!);
        DropAt(run, level, -2.6f);

        Assert.False(run.Playing);
        Assert.True(run.Run(() => GameManager15.isGameOver));
        run.Seconds(GameManager15.MissFallTime + 0.1f);
        Assert.False(run.Run(() => dropped.IsAlive()), "the missed block stayed");
        run.Tap(new Vector3(0, -3, 0));
        run.Seconds(1f);
        Assert.Equal(0, run.Run(() => level.totalScore));
        Assert.Equal(1, run.Logged("Fail Level"));
        Assert.True(run.LoseShown);
    }

    [Fact]
    public void The_last_block_wins_where_it_lands_and_no_new_block_comes()
    {
        using var run = new LevelRun(15);
        var level = run.Controller<GameManager15>();
        run.Run(() => level.targetScore = 1);
        var dropped = run.Run(() => level.activeBlock!);
        DropAt(run, level, 0.4f);

        Assert.False(run.Playing);
        Assert.Equal(1, run.Logged("Win Level"));
        run.Run(() =>
        {
            Assert.Same(dropped, level.activeBlock);
            Assert.Equal(level.oldBlock!.Transform.Position.X + 0.4f, dropped.Transform.Position.X, Tolerance);
            Assert.DoesNotContain(level.objInstance!.Transform.Children, c => c.GameObject.Name == "brokenBlock");
        });
    }

    [Fact]
    public void A_cut_off_piece_falls_fades_from_opaque_and_is_destroyed()
    {
        using var run = new LevelRun(15);
        var level = run.Controller<GameManager15>();
        DropAt(run, level, 0.8f);
        var piece = run.Run(() => level.objInstance!.Transform.Children.Single(c => c.GameObject.Name == "brokenBlock").GameObject);
        var renderer = run.Run(() => piece.GetComponentInChildren<SpriteRenderer>()!);
        float startY = run.Run(() => piece.Transform.Position.Y);

        run.Seconds(0.1f);
        Assert.Equal(1f, run.Run(() => renderer.Color.A), Tolerance);
        run.Seconds(0.25f); // about half-way through the fade
        float alpha = run.Run(() => renderer.Color.A);
        Assert.InRange(alpha, 0.2f, 0.8f);
        Assert.True(run.Run(() => piece.Transform.Position.Y) < startY - 0.5f, "the piece did not fall");
        run.Seconds(0.3f);
        Assert.False(run.Run(() => piece.IsAlive()), "the faded piece was left behind");
    }
}
