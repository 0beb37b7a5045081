/*
 * Tests the tap and placement areas: boxes with and without a collider, composites of several
 * areas, and polygons. Each test builds a small scene from YAML on a Stage, fetches the components
 * by path and compares containment, centre or overlap with coordinates worked out by hand. Boxes
 * without a stated size are 1 x 1 around their position, and most of the numbers rest on that.
 * Screen tests need the camera from Scenes in the scene, because points are projected through the
 * main camera.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Areas;

public class AreaTests
{
    /// <summary>
    /// Inside this class the constant hides the engine's type of the same name, which is why
    /// Camera.Main is written with its full namespace.
    /// </summary>
    private const string Camera = Scenes.Camera;

    /// <summary>
    /// Projects a world point on the zero plane to screen coordinates. It needs a main camera in
    /// the built scene.
    /// </summary>
    private static Vector2 Screen(Stage stage, float x, float y) => stage.Host.Run(() =>
    {
        var s = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    });

    /// <summary>
    /// The box is centred on (2, 3) with side 1, so it covers x from 1.5 to 2.5 and y from 2.5 to
    /// 3.5. The three kinds of box area must agree on each point.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, true)]  // a corner
    [InlineData(1.5f, 3f, true)]    // the left edge
    [InlineData(2.51f, 3f, false)]
    [InlineData(2f, 2.4f, false)]
    public void A_box_contains_the_points_of_its_rectangle_edges_included(float x, float y, bool inside)
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Box
                position: [2, 3]
                components: [BoxArea, BoxAreaNoCollider, BoxAreaSlot]
            """);

        foreach (var area in root.Transform.Find("Box")!.GameObject.GetComponents<BaseArea>())
            Assert.Equal(inside, area.ContainsWorldSpace(new Vector2(x, y)));
    }

    [Fact]
    public void A_box_off_the_zero_plane_contains_no_world_point_but_still_catches_taps()
    {
        using var stage = new Stage();
        var root = stage.Build($"""
            name: Root
            children:
            {Camera}
              - name: Box
                position: [2, 3, 1]
                components: [BoxArea]
            """);
        var box = Stage.Get<BoxArea>(root, "Box");

        // The 2D point is taken to lie at z = 0 while the box sits at z = 1, so even its own
        // centre does not count.
        Assert.False(box.ContainsWorldSpace(new Vector2(2, 3)));
        // The first point is 0.4 from the centre on each axis, within the half side of 0.5; the
        // second is 0.7 away and misses.
        var onIt = Screen(stage, 2.4f, 3.4f);
        var beside = Screen(stage, 2.7f, 3f);
        Assert.True(stage.Host.Run(() => box.ContainsScreenPosition(onIt, Engine.Rendering.Camera.Main)));
        Assert.False(stage.Host.Run(() => box.ContainsScreenPosition(beside, Engine.Rendering.Camera.Main)));
    }

    [Fact]
    public void A_box_adds_a_trigger_of_its_size_unless_one_was_assigned_whose_size_containment_ignores()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Plain
                components: [{ BoxArea: { size: [3, 2] } }]
              - name: Authored
                position: [2, 3]
                components:
                  - BoxCollider2D: { size: [2, 2] }
                  - BoxArea: { boxCollider: { ref: Root/Authored } }
              - name: Probe
                position: [2.8, 3]
                components: [{ BoxAreaNoCollider: {} }, BoxCollider2D]
            """);
        var plain = Stage.Get<BoxArea>(root, "Plain");
        var made = Assert.IsType<BoxCollider2D>(plain.Collider);
        Assert.True(made.IsTrigger);
        Assert.Equal(new Vector2(3, 2), made.Size);

        var authored = Stage.Get<BoxArea>(root, "Authored");
        Assert.Single(authored.GameObject.GetComponents<BoxCollider2D>());
        // The assigned collider reaches x = 3, but the area keeps its own side of 1 and ends at
        // 2.5, so 2.8 is outside.
        Assert.False(authored.ContainsWorldSpace(new Vector2(2.8f, 3)));
        var other = Stage.Get<BoxArea>(root, "Plain");
        // Plain is 3 wide, so at x = 4.2 its left edge is 2.7. That overlaps the collider ending
        // at 3 but not the area ending at 2.5, which shows that Intersect goes by colliders.
        stage.Host.Run(() => other.Transform.Position = new Vector3(4.2f, 3, 0));
        Assert.True(stage.Host.Run(() => authored.Intersect(other))); // the 2 x 2 collider reaches it
        // Probe overlaps as well and even has a BoxCollider2D on its object, yet a
        // BoxAreaNoCollider does not count as intersecting.
        Assert.False(stage.Host.Run(() => authored.Intersect(Stage.Get<BoxAreaNoCollider>(root, "Probe"))));
    }

    /// <summary>
    /// This is a plain string, not an interpolated one: the names in braces are filled in by
    /// Replace in MakePair.
    /// </summary>
    private const string Pair = """
        name: Root
        components:
          - CompositeArea: { areas: [{ ref: Root/A }, { ref: Root/B }] }
        children:
        {CAMERA}
          - name: A
            components: [BoxArea]
          - name: B
            position: [{BX}, 4]
            active: {BACTIVE}
            components: [BoxArea]
        """;

    /// <summary>
    /// Puts A at the origin and B at (bx, 4) under a composite. The caller owns the returned stage
    /// and must dispose it.
    /// </summary>
    private static (Stage, CompositeArea, BoxArea a, BoxArea b) MakePair(float bx, bool bActive)
    {
        var stage = new Stage();
        var root = stage.Build(Pair.Replace("{CAMERA}", Camera).Replace("{BX}", bx.ToString())
            .Replace("{BACTIVE}", bActive ? "true" : "false"));
        var b = root.Transform.Find("B")!.GameObject;
        stage.Host.Run(() => { b.SetActive(true); b.SetActive(bActive); }); // wake it either way
        return (stage, Stage.Get<CompositeArea>(root), Stage.Get<BoxArea>(root, "A"), b.GetComponent<BoxArea>()!);
    }

    [Fact]
    public void A_composite_contains_world_points_of_its_open_members_and_centres_on_their_mean()
    {
        var (stage, composite, _, _) = MakePair(2, bActive: false);
        using var _s = stage;

        Assert.True(composite.ContainsWorldSpace(new Vector2(0.2f, 0.2f)));
        Assert.False(composite.ContainsWorldSpace(new Vector2(2, 4)));
        // B is closed and holds no points, yet its position still counts: the mean of (0, 0) and
        // (2, 4) is (1, 2).
        Assert.Equal(new Vector3(1, 2, 0), composite.Center);
    }

    [Fact]
    public void A_composite_screen_test_needs_every_member()
    {
        var (stage, composite, _, _) = MakePair(2, bActive: true);
        using var _s = stage;
        // The point lies over A only, and B is far off at (2, 4), so the composite refuses it.
        // This is stricter than the world test, where one open member is enough.
        var overA = Screen(stage, 0, 0);

        Assert.False(stage.Host.Run(() => composite.ContainsScreenPosition(overA, Engine.Rendering.Camera.Main)));
    }

    [Fact]
    public void Occupying_a_composite_closes_every_member_holding_the_point()
    {
        var (stage, composite, a, b) = MakePair(0.5f, bActive: true);
        using var _s = stage;
        // Moved here, B covers 0 to 1 on both axes and A covers -0.5 to 0.5, so (0.3, 0.3) lies in
        // both.
        stage.Host.Run(() => b.Transform.Position = new Vector3(0.5f, 0.5f, 0));

        stage.Host.Run(() => composite.Occupy(new Vector2(0.3f, 0.3f)));

        Assert.False(a.Active);
        Assert.False(b.Active);
    }

    [Fact]
    public void A_polygon_area_uses_its_collider_shape()
    {
        using var stage = new Stage();
        // In this interpolated string a literal brace has to be inserted as an expression, hence
        // the quoted braces.
        var root = stage.Build($"""
            name: Root
            children:
            {Camera}
              - name: Tri
                position: [1, 0]
                components:
                  - PolygonCollider2D: {"{"} points: [[0, 0], [2, 0], [0, 2]] {"}"}
                  - PolygonArea: {"{"} polygonCollider: {"{"} ref: Root/Tri {"}"} {"}"}
              - name: Empty
                components: [PolygonArea]
            """);
        var tri = Stage.Get<PolygonArea>(root, "Tri");

        Assert.True(stage.Host.Run(() => tri.ContainsWorldSpace(new Vector2(1.5f, 0.5f))));
        // In world space the triangle has corners (1, 0), (3, 0) and (1, 2). This point is inside
        // its bounding box but beyond the slanted side, so a mere bounds test would fail here.
        Assert.False(stage.Host.Run(() => tri.ContainsWorldSpace(new Vector2(2.5f, 1.5f))));
        // The centre is that of the bounding box, x 1 to 3 and y 0 to 2, and not the triangle's
        // centroid.
        Assert.Equal(new Vector3(2, 1, 0), stage.Host.Run(() => tri.Center));
        var onIt = Screen(stage, 1.4f, 0.4f);
        Assert.True(stage.Host.Run(() => tri.ContainsScreenPosition(onIt, Engine.Rendering.Camera.Main)));
        // An area with no polygon assigned contains nothing and does not throw.
        Assert.False(Stage.Get<PolygonArea>(root, "Empty").ContainsWorldSpace(Vector2.Zero));
    }
}
