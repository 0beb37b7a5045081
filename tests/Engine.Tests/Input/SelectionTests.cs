/*
 * Checks how a finger selects objects in the world, how a selection ends, and how dragging follows
 * the fingers. Make builds a headless host with a camera and a selector, and Scene.Item adds
 * selectable boxes that write their selected and deselected events into one shared list. The tests
 * then drive fingers through the host and compare positions and that list, where order matters.
 * The host is created in Make but disposed by the test that asked for it.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Input;

public class SelectionTests
{
    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required SelectByFinger Selector;
        public readonly List<string> Events = new();

        /// <summary>
        /// Builds a named box that can be picked, and dragged too unless drag is false. The
        /// handlers record who made the selection: a null argument is logged as "code", anything
        /// else as "selector".
        /// </summary>
        public FingerSelectable Item(string name, Vector3 at, bool drag = true)
        {
            return Host.Run(() =>
            {
                var go = new GameObject(name);
                go.Transform.Position = at;
                go.AddComponent<BoxCollider2D>();
                var s = go.AddComponent<FingerSelectable>();
                if (drag) go.AddComponent<DragTranslate>();
                s.Selected += by => Events.Add($"selected:{name}:{(by is null ? "code" : "selector")}");
                s.Deselected += _ => Events.Add($"deselected:{name}");
                return s;
            });
        }
    }

    /// <summary>
    /// The camera sits at z = -10, so an object at z = -1 is 9 units away and one at z = 1 is 11;
    /// the picking test relies on this to tell front from back.
    /// </summary>
    private static Scene Make()
    {
        var host = new HeadlessHost();
        var selector = host.Run(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            return new GameObject("Selector").AddComponent<SelectByFinger>();
        });
        return new Scene { Host = host, Selector = selector };
    }

    /// <summary>
    /// Compares with a small tolerance, since positions are worked out in floating point from
    /// screen coordinates.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_finger_down_selects_the_touched_object_which_then_follows_that_finger_only()
    {
        var s = Make();
        using var _ = s.Host;
        var crate = s.Item("Crate", new Vector3(1, 1, 0));
        var host = s.Host;

        // The finger lands off the crate's centre by (0.2, -0.2). Moving it by (2, -2) must take
        // the crate from (1, 1) to (3, -1), keeping that offset instead of jumping to the finger.
        host.FingerDown(new Vector3(1.2f, 0.8f, 0));
        Assert.True(crate.IsSelected);
        Assert.Same(s.Selector, crate.SelectedBy);
        Assert.Equal(0, crate.SelectingFinger?.Index);

        host.FingerMove(new Vector3(3.2f, -1.2f, 0));
        Near(new Vector3(3, -1, 0), crate.Transform.Position);

        // a second finger elsewhere neither selects nor moves it
        host.FingerDown(new Vector3(-4, 4, 0), id: 1);
        host.FingerMove(new Vector3(-2, 4, 0), id: 1);
        Near(new Vector3(3, -1, 0), crate.Transform.Position);

        // The finger is still down when the crate is deselected, so the next move shows that
        // dragging depends on the selection and not just on the touch.
        host.Run(crate.Deselect);
        host.FingerMove(new Vector3(0, 0, 0));
        Near(new Vector3(3, -1, 0), crate.Transform.Position);
        Assert.Equal(["selected:Crate:selector", "deselected:Crate"], s.Events);
        Assert.Null(crate.SelectingFinger);
    }

    [Fact]
    public void Picking_skips_disabled_colliders_and_fingers_over_the_interface_and_prefers_the_nearest()
    {
        var s = Make();
        using var _ = s.Host;
        var back = s.Item("Back", new Vector3(0, 0, 1));
        var front = s.Item("Front", new Vector3(0, 0, -1));
        var host = s.Host;

        // Both boxes cover this point on screen, so depth alone decides.
        host.Tap(Vector3.Zero);
        Assert.True(front.IsSelected);
        Assert.False(back.IsSelected);
        host.Run(front.Deselect);

        // Only the collider is turned off; the selectable stays enabled. It stays off for the rest
        // of the test, which leaves Back as the one candidate.
        host.Run(() => front.GetComponent<BoxCollider2D>()!.Enabled = false);
        host.Tap(Vector3.Zero);
        Assert.True(back.IsSelected);
        host.Run(back.Deselect);

        // Reports every finger as over the interface, so the tap must not reach the box behind it.
        // Setting it back to null lets later taps through.
        host.World.Module<FingerInput>().OverGuiTest = _ => true;
        host.Tap(Vector3.Zero);
        Assert.False(back.IsSelected);
        host.World.Module<FingerInput>().OverGuiTest = null;

        // an inactive selectable is passed over, and disabling a selected one deselects it
        host.Run(() => back.Enabled = false);
        host.Tap(Vector3.Zero);
        Assert.False(back.IsSelected);
        host.Run(() => back.Enabled = true);
        host.Tap(Vector3.Zero);
        host.Run(() => back.GameObject.SetActive(false));
        Assert.False(back.IsSelected);
        // Three select and deselect pairs: the tap over the interface and the tap on the disabled
        // selectable must leave no trace.
        Assert.Equal(["selected:Front:selector", "deselected:Front", "selected:Back:selector", "deselected:Back", "selected:Back:selector", "deselected:Back"], s.Events);
    }

    /// <summary>
    /// Option name and the full event list it should give. With "at most one", A has to be let go
    /// before B is selected, so the order of the last two entries counts.
    /// </summary>
    public static TheoryData<string, string[]> OptionCases => new()
    {
        { "defaults keep the selection after the finger lifts", ["selected:A:selector"] },
        { "deselect on up", ["selected:A:selector", "deselected:A"] },
        { "deselect with nothing", ["selected:A:selector", "deselected:A"] },
        { "at most one", ["selected:A:selector", "deselected:A", "selected:B:selector"] },
    };

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void Selector_options_decide_when_a_selection_ends(string option, string[] expected)
    {
        var s = Make();
        using var _ = s.Host;
        s.Item("A", new Vector3(-2, 0, 0), drag: false);
        s.Item("B", new Vector3(2, 0, 0), drag: false);
        s.Host.Run(() =>
        {
            s.Selector.DeselectOnUp = option == "deselect on up";
            s.Selector.DeselectWithNothing = option == "deselect with nothing";
            s.Selector.MaxSelected = option == "at most one" ? 1 : 0;
        });

        s.Host.Tap(new Vector3(-2, 0, 0));
        // This point is 4 units above the row holding A and B, so the tap hits neither.
        if (option == "deselect with nothing") s.Host.Tap(new Vector3(0, 4, 0));
        if (option == "at most one") s.Host.Tap(new Vector3(2, 0, 0));

        Assert.Equal(expected, s.Events);
    }

    [Fact]
    public void Without_a_selectable_a_drag_translate_follows_every_finger()
    {
        var s = Make();
        using var _ = s.Host;
        var host = s.Host;
        // The puck has neither a collider nor a selectable, so no picking takes place and the drag
        // listens to the fingers directly.
        var puck = host.Run(() => new GameObject("Puck").AddComponent<DragTranslate>());

        // two fingers: the object moves by their average movement
        var p = host.Pointers();
        var a = host.WorldToScreen(new Vector3(-1, 0, 0));
        var b = host.WorldToScreen(new Vector3(1, 0, 0));
        p.Down(0, a);
        p.Down(1, b);
        // Both fingers must be seen down in one frame before either moves, or there would be no
        // earlier position to measure from. Then one moves by (0, 2) and the other by nothing,
        // which averages to (0, 1).
        host.Frames(1);
        p.Move(0, host.WorldToScreen(new Vector3(-1, 2, 0)));
        host.Frames(1);
        Near(new Vector3(0, 1, 0), puck.Transform.Position);
    }
}
