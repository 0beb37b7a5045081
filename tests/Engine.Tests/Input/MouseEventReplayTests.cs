/*
 * Checks that mouse events arriving between frames come back with at most one button change per
 * frame, so a click shorter than a frame is still seen as held and then up. Events go in through
 * Press, Move and Release, and the state comes out through Advance, called once per frame. The
 * table-driven test feeds the replay from small scripts and compares the frames as text. The
 * others drain a long backlog, clear a half-delivered click, and run the replay behind a pointer
 * source in a headless host.
 */
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public class MouseEventReplayTests
{
    // events: "p x" press, "r x" release, "m x" move, "|" a frame boundary; frames: "up" or "held x"
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "click inside one frame", "p 10 r 10 |", ["held 10", "up", "up"] },
        { "double click inside one frame", "p 10 r 10 p 20 r 20 |", ["held 10", "up", "held 20", "up", "up"] },
        { "press, moves and release in one frame go down where pressed", "p 10 m 11 m 12 r 12 |", ["held 10", "up", "up"] },
        { "held drag follows the latest move", "p 10 | m 11 m 12 m 13 | m 14 | r 14 |", ["held 10", "held 13", "held 14", "up"] },
        { "button held across empty frames", "p 5 | | | r 5 |", ["held 5", "held 5", "held 5", "up"] },
        { "release without a press is ignored", "r 3 m 4 | p 6 |", ["up", "held 6"] },
        { "a second press while held is ignored", "p 1 p 2 | m 3 |", ["held 1", "held 3", "held 3"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_and_release_is_held_or_lifted_for_at_least_one_frame(string name, string script, string[] expected)
    {
        var replay = new MouseEventReplay();
        var seen = new List<string>();
        var tokens = script.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            switch (tokens[i])
            {
                // The ++i steps onto the coordinate and the loop's own increment steps past it, so
                // "p 10" uses two tokens. A script must therefore give a number after p, r and m,
                // but none after "|".
                case "p": replay.Press(new Vector2(float.Parse(tokens[++i]), 0)); break;
                case "r": replay.Release(new Vector2(float.Parse(tokens[++i]), 0)); break;
                case "m": replay.Move(new Vector2(float.Parse(tokens[++i]), 0)); break;
                case "|": seen.Add(Frame(replay)); break;
            }
        }
        while (seen.Count < expected.Length) seen.Add(Frame(replay));
        // The loop above has run extra frames for scripts with fewer "|" marks than expected
        // states: the double click has one mark but needs five frames to play out.
        Assert.True(expected.SequenceEqual(seen), $"{name}: {string.Join(", ", seen)}");
    }

    private static string Frame(MouseEventReplay replay) =>
        replay.Advance(out var p) ? $"held {p.X}" : "up";

    [Fact]
    public void Many_recorded_clicks_all_come_out_in_order_and_clear_drops_the_rest()
    {
        var replay = new MouseEventReplay();
        for (int i = 0; i < 100; i++)
        {
            replay.Press(new Vector2(i, 0));
            replay.Move(new Vector2(i, 1));
            replay.Move(new Vector2(i, 2));
            replay.Release(new Vector2(i, 2));
        }
        // A click takes two frames, so the backlog lasts 200. The held frame must report the press
        // position (i, 0), not the later moves to (i, 1) and (i, 2).
        for (int i = 0; i < 100; i++)
        {
            Assert.True(replay.Advance(out var down));
            Assert.Equal(new Vector2(i, 0), down);
            Assert.False(replay.Advance(out _));
        }
        Assert.False(replay.Advance(out _));

        replay.Press(new Vector2(1, 1));
        replay.Release(new Vector2(1, 1));
        Assert.True(replay.Advance(out _));
        // The Advance above delivered the press, so the release is still waiting here. Clear must
        // drop it and lift the button at once.
        replay.Clear();
        Assert.False(replay.Held);
        Assert.False(replay.Advance(out _));
    }

    private sealed class ReplaySource(MouseEventReplay replay) : IPointerSource
    {
        /// <summary>
        /// One read uses up one frame of the replay, so the source has to be polled once per frame.
        /// An up frame adds no sample, and the absence of pointer 0 is what ends the touch.
        /// </summary>
        public void ReadPointers(List<PointerSample> into)
        {
            if (replay.Advance(out var p)) into.Add(new PointerSample(0, p));
        }
    }

    [Fact]
    public void A_click_between_two_frames_reaches_the_fingers_as_a_tap()
    {
        using var host = new HeadlessHost();
        var replay = new MouseEventReplay();
        var calls = new List<string>();
        host.Run(() =>
        {
            var fingers = host.World.Module<FingerInput>();
            fingers.AddSource(new ReplaySource(replay));
            fingers.OnFingerDown += f => calls.Add($"down {f.ScreenPosition.X}");
            fingers.OnFingerUp += f => calls.Add("up");
            fingers.OnFingerTap += f => calls.Add("tap");
        });
        host.Frames(1);

        replay.Press(new Vector2(120, 80));
        replay.Release(new Vector2(120, 80));
        // One frame shows the press and the next the release; the third would expose a repeated
        // event.
        host.Frames(3);

        Assert.Equal(["down 120", "up", "tap"], calls);
    }
}
