using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>
/// Levels where something hides the thing to tap: a tap through the cover does nothing, a nudge that
/// leaves it covered does not count, and once the cover is dragged clear the tap ends the level.
/// </summary>
public sealed class UncoverThenTapTests
{
    public static TheoryData<int, string, string, string, string> Levels => new()
    {
        // level, cover, the marker its removal hides, tap target, what the tap shows
        { 29, "Painting", "Covered", "SwitchArea", "Lamp/Lit" },
        { 31, "Bow", "Tied", "LidArea", "Duck" },
        { 32, "Pillow", "Covered", "ClockArea", "Quiet" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Only_a_tap_after_the_cover_is_dragged_clear_counts(int level, string cover, string marker, string target, string shown)
    {
        using var run = new LevelRun(level);
        run.Tap(target);
        Hands.DragBy(run, cover, new Vector3(0.6f, 0, 0));
        run.Tap(target);
        run.Seconds(0.3f);
        Assert.True(Hands.Active(run, marker));
        Assert.False(Hands.Active(run, shown));
        Assert.True(run.Playing);

        Hands.DragBy(run, cover, new Vector3(-3.4f, 2.6f, 0));
        run.Seconds(0.1f);
        Assert.False(Hands.Active(run, marker));
        Assert.False(Hands.Active(run, shown));
        run.Tap(target);
        run.Seconds(0.1f);
        Assert.True(Hands.Active(run, shown));
        Assert.True(run.Until(() => run.WinShown, 4f));
        Assert.Equal(1, run.Logged("Win Level"));
    }
}
