/*
 * Checks that a kept frame matches a frame drawn the same way and stops matching once something in
 * it differs. Frame builds the same three commands on each call, Edit rebuilds a list with one of
 * them altered, and Changes hands the theory one difference at a time. A snapshot must be given a
 * frame with Keep before Matches can succeed. The picture is one static object shared by the
 * tests, so frames built apart still name the same texture.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrameSnapshotTests
{
    private static readonly Texture Picture = new("picture", 4, 4);

    // a small frame: a picture, a two-coloured quad, a label, under a camera
    private static DrawList Frame(Action<DrawList>? change = null)
    {
        // The order of the calls fixes the indexes that Changes edits by: 0 is the picture, 1 the
        // two-coloured quad, 2 the label.
        var list = new DrawList { ClearColor = Color.FromHex("#BDE0FE"), WorldToScreen = Matrix3x2.CreateScale(48) };
        list.Quad(DrawSpace.World, Picture, new Vector4(0, 0, 4, 4), new(0, 1), new(1, 1), new(1, 0), new(0, 0), Color.White, sortKey: 3);
        list.Quad(DrawSpace.Screen, null, default, new(500, 0), new(540, 0), new(540, 40), new(500, 40), Color.Red, Color.Red, Color.Blue, Color.Red);
        list.Text(DrawSpace.Screen, "0:30", "Quicksand-Bold", 32, new(270, 20), Color.Black, TextAlign.Center);
        // The change runs last, when the three commands are already in the list, so it can alter
        // one by index or append another.
        change?.Invoke(list);
        return list;
    }

    private static void Edit(DrawList list, int index, Func<DrawCommand, DrawCommand> edit)
    {
        // The commands are copied out before Clear, because the list is emptied and then refilled
        // from them.
        var commands = list.Commands.ToArray();
        list.Clear();
        foreach (var c in commands.Select((c, i) => i == index ? edit(c) : c))
        {
            // A command goes back through the call that suits its kind. A quad with corner colours
            // needs the four-colour overload, or an edit to Color2 would be lost on the way.
            if (c.Kind == DrawKind.Text)
                list.Text(c.Space, c.Text!, c.Font!, c.FontSize, c.P0, c.Color, c.Align, c.SortKey, c.OutlineColor, c.OutlineWidth, c.Rotation);
            else if (c.CornerColors)
                list.Quad(c.Space, c.Texture, c.Source, c.P0, c.P1, c.P2, c.P3, c.Color, c.Color1, c.Color2, c.Color3, c.SortKey);
            else
                list.Quad(c.Space, c.Texture, c.Source, c.P0, c.P1, c.P2, c.P3, c.Color, c.SortKey);
        }
    }

    /// <summary>
    /// The first value names the difference and becomes the failure message. The second alters a
    /// fresh frame, so one entry can't affect the next.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "a corner moved by a pixel", l => Edit(l, 1, c => c with { P2 = c.P2 + new Vector2(1, 0) }) },
        { "a corner colour", l => Edit(l, 1, c => c with { Color2 = Color.Green }) },
        { "a fade", l => Edit(l, 0, c => c with { Color = c.Color with { A = 0.99f } }) },
        { "another part of the texture", l => Edit(l, 0, c => c with { Source = new Vector4(0, 0, 2, 2) }) },
        { "another texture", l => Edit(l, 0, c => c with { Texture = new Texture("other", 4, 4) }) },
        { "the text", l => Edit(l, 2, c => c with { Text = "0:29" }) },
        { "the outline", l => Edit(l, 2, c => c with { OutlineWidth = 2, OutlineColor = Color.White }) },
        { "the clip", l => { l.CurrentClip = new Vector4(0, 0, 100, 100); l.Rect(DrawSpace.Screen, null, default, new(0, 0, 10, 10), Color.Red); } },
        { "one more command", l => l.Rect(DrawSpace.Screen, null, default, new(0, 0, 10, 10), Color.Red) },
        { "the camera", l => l.WorldToScreen = Matrix3x2.CreateScale(47) },
        { "the clear colour", l => l.ClearColor = Color.White },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_that_differs_anywhere_does_not_match(string change, Action<DrawList> edit)
    {
        var snapshot = new FrameSnapshot();
        snapshot.Keep(Frame(), 540, 960);
        // An untouched frame has to match first. Without this a snapshot that matched nothing
        // would pass the assertion below.
        Assert.True(snapshot.Matches(Frame(), 540, 960));
        Assert.False(snapshot.Matches(Frame(edit), 540, 960), change);
    }

    [Fact]
    public void Window_size_redrawn_texture_and_forgetting_each_break_the_match()
    {
        var snapshot = new FrameSnapshot();
        Assert.False(snapshot.Matches(Frame(), 540, 960)); // nothing kept yet
        snapshot.Keep(Frame(), 540, 960);
        Assert.False(snapshot.Matches(Frame(), 720, 960));

        // the same texture object with new pixels
        Picture.MarkChanged();
        // The frame names the same object as before, so comparing references is not enough: the
        // snapshot must also notice MarkChanged. Keeping the frame again takes in the new state.
        Assert.False(snapshot.Matches(Frame(), 540, 960));
        snapshot.Keep(Frame(), 540, 960);
        Assert.True(snapshot.Matches(Frame(), 540, 960));

        snapshot.Forget();
        Assert.False(snapshot.Matches(Frame(), 540, 960));
    }

    [Fact]
    public void A_shorter_frame_kept_after_a_longer_one_still_compares_exactly()
    {
        var snapshot = new FrameSnapshot();
        // This list has 303 commands and the next one kept has 3, equal to its first three.
        // Nothing left over from the longer frame may count, and equal beginnings must not pass
        // for equal frames.
        var longer = Frame(l => { for (int i = 0; i < 300; i++) l.Rect(DrawSpace.Screen, null, default, new(i, 0, 1, 1), Color.Red); });
        snapshot.Keep(longer, 540, 960);
        snapshot.Keep(Frame(), 540, 960);
        Assert.True(snapshot.Matches(Frame(), 540, 960));
        Assert.False(snapshot.Matches(longer, 540, 960));
    }
}
