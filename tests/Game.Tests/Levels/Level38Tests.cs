/*
 * Tests the stop-on-the-line check by itself in a headless host, without loading a level. Rig
 * builds the moving item, the line and the check, starts the check and keeps its task; StopAt then
 * places the item and taps for it. A test reads the outcome from two places: the task completes on
 * a win, and Losses counts the misses.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using VisualFlow;

namespace Game.Tests.Levels;

public sealed class Level38Tests
{
    /// <summary>A moving item, its target line at the origin and the check, running.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new WorldOptions { Seed = 1 });
        public readonly MovingItem Item;
        public readonly CheckMoveItem Check;
        public readonly Task Run;
        public int Losses;

        public Rig(Orientation orientation)
        {
            (Item, Check) = Host.Run(() =>
            {
                var item = new GameObject("Item").AddComponent<MovingItem>();
                // The item has to move along the axis the check measures, so both follow the same
                // orientation.
                item.moveVector = orientation == Orientation.Vertical ? MoveVector.MoveVerticalUp : MoveVector.MoveHorizontalRight;
                (item._minX, item._maxX, item._minY, item._maxY, item._speed) = (-3, 3, -3, 3, 4);
                var check = new GameObject("Check").AddComponent<CheckMoveItem>();
                (check.item, check._target, check._offset, check.orientation) = (item, new GameObject("Line").Transform, 0.2f, orientation);
                CheckMoveItem.onLose += () => Losses++;
                return (item, check);
            });
            // One frame passes before Execute so that the new components have woken.
            Host.Frames(1);
            // The task is kept rather than awaited, because after a miss it stays open.
            Run = Host.Run(() => Check.Execute(CancellationToken.None));
        }

        /// <summary>Stops the item where it is put: at <paramref name="along"/> on its axis, well off the line on the other.</summary>
        public void StopAt(float along)
        {
            Host.Run(() =>
            {
                // The other axis is set to 4, far outside the 0.2 tolerance, so a check that
                // measured the wrong axis would fail the winning cases.
                Item.Transform.Position = Check.orientation == Orientation.Vertical ? new Vector3(4, along, 0) : new Vector3(along, 4, 0);
                // The tap comes in the same step as the move, so no frame passes in which the item
                // could drift from its place.
                Check.HandleTap();
            });
            Host.Frames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(Orientation.Vertical, 0.2f, true)]
    [InlineData(Orientation.Vertical, -0.2f, true)]
    [InlineData(Orientation.Vertical, 0.21f, false)]
    [InlineData(Orientation.Horizontal, -0.2f, true)]
    [InlineData(Orientation.Horizontal, 0.21f, false)]
    [InlineData(Orientation.Horizontal, -1.5f, false)]
    public void A_stop_within_the_tolerance_of_the_line_wins_and_one_beyond_it_loses(Orientation orientation, float along, bool wins)
    {
        using var rig = new Rig(orientation);
        Assert.Equal(1, rig.Host.Run(() => rig.Item.Direction));   // started by the run

        rig.StopAt(along);

        Assert.Equal(0, rig.Host.Run(() => rig.Item.Direction));
        // A win ends the run, while a loss leaves it pending and raises onLose once.
        Assert.Equal(wins, rig.Run.IsCompleted);
        Assert.Equal(wins ? 0 : 1, rig.Losses);
    }

    [Fact]
    public void After_a_miss_the_check_keeps_listening_and_judges_the_next_stop_again()
    {
        using var rig = new Rig(Orientation.Vertical);
        rig.StopAt(1f);
        // 0.05 is within 0.2, so the second stop completes the run and the loss count stays at 1.
        rig.StopAt(0.05f);
        Assert.Equal(1, rig.Losses);
        Assert.True(rig.Run.IsCompleted);
    }
}
