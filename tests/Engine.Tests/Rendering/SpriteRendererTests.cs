/*
 * Checks what sprite renderers put in the draw list: order, layers, corners, colours, and what
 * happens when drawing is off or an object is destroyed. Host makes a world with a camera and Add
 * makes one object with a sprite. A test sets these up inside host.Run, steps frames, then reads
 * the commands. Sort keys come from layer and order, and commands are told apart by the name of
 * their texture.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private static HeadlessHost Host(bool drawing = true)
    {
        var host = new HeadlessHost();
        // With drawing false the list takes no commands, though the camera still writes its view
        // into it.
        host.World.DrawList.Enabled = drawing;
        host.Run(() => new GameObject("Camera").AddComponent<Camera>());
        return host;
    }

    // each sprite is 96 × 192 px (1 × 2 units, centred) on a texture named after it
    private static SpriteRenderer Add(string name, string layer = "Default", int order = 0, float z = 0)
    {
        // Call this inside host.Run: the object is created without naming a world. The name goes
        // to the texture too, which is how a test recognises the command later.
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, new Texture(name, 96, 192));
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_far_to_near_then_enabling_order()
    {
        using var host = Host();
        host.Run(() =>
        {
            // The value -50 puts this layer behind Default, which sits at 0, and in front of
            // Background.
            SortingLayers.Current.Register("Back", -50);
            // added in a scrambled order; names say where each belongs
            Add("7-front-layer", "Foreground");
            Add("4-order1", order: 1);
            Add("2-far", z: 5);
            // Order 99 would put this last if order counted before layer.
            Add("0-background", "Background", order: 99);
            Add("3-near-first", z: 0);
            Add("1-back", "Back");
            Add("5-near-second", order: 1);
            Add("6-order2", order: 2);
            // The three that must not draw have order 3 in the default layer. If one did, its name
            // would turn up between "6-order2" and "7-front-layer".
            var disabled = Add("x-disabled", order: 3);
            disabled.Enabled = false;
            var inactive = Add("x-inactive", order: 3);
            inactive.GameObject.SetActive(false);
            var empty = Add("x-empty", order: 3);
            empty.Sprite = null;
        });
        host.Frames(1);
        // Where two keys are equal, as for the two renderers with order 1 at the same depth, the
        // order of submission decides.
        var names = host.World.DrawList.Commands.ToArray()
            .OrderBy(c => c.SortKey).ThenBy(c => c.Sequence).Select(c => c.Texture!.Name).ToList();
        Assert.Equal(["0-background", "1-back", "2-far", "3-near-first", "4-order1", "5-near-second", "6-order2", "7-front-layer"], names);
        // the renderers submit already sorted, so sequence order agrees with key order
        Assert.Equal(names, host.World.DrawList.Commands.ToArray().Select(c => c.Texture!.Name));
    }

    [Fact]
    public void Unknown_layer_draws_in_default_and_warns_once()
    {
        using var host = Host();
        // Two renderers over three frames give six chances to warn, and one warning is allowed.
        host.Run(() => { Add("a", "Nope", order: 1); Add("b", "Nope", order: 2); });
        host.Frames(3);
        var key = host.World.DrawList.Commands[0].SortKey;
        // An unknown layer falls back to 0, but the renderer's own order still counts. Order 1
        // sorts first, so command 0 belongs to "a".
        Assert.Equal(DrawList.Key(0, 1), key);
        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Nope\""));
    }

    [Fact]
    public void Sorting_layer_id_selects_a_layer_by_identifier()
    {
        using var host = Host();
        host.Run(() =>
        {
            var front = SortingLayers.Current.Register("Top", 500);
            var r = Add("a");
            r.SortingLayerID = front.Id;
            Assert.Equal("Top", r.SortingLayerName);
            // No layer has this identifier, so the assignment leaves the renderer on "Top".
            r.SortingLayerID = 12345;
            Assert.Equal("Top", r.SortingLayerName);
        });
        host.Frames(1);
        // The key is built from the layer's registered value 500, not from its identifier.
        Assert.Equal(DrawList.Key(500, 0), host.World.DrawList.Commands[0].SortKey);
    }

    [Theory]
    // flip, rotation (deg), scale: expected world corners of the texture's top left, top right, bottom right, bottom left
    [InlineData(false, false, 0f, 1f, -0.5f, 1f, 0.5f, 1f, 0.5f, -1f, -0.5f, -1f)]
    [InlineData(true, false, 0f, 1f, 0.5f, 1f, -0.5f, 1f, -0.5f, -1f, 0.5f, -1f)]
    [InlineData(false, true, 0f, 1f, -0.5f, -1f, 0.5f, -1f, 0.5f, 1f, -0.5f, 1f)]
    [InlineData(false, false, 90f, 1f, -1f, -0.5f, -1f, 0.5f, 1f, 0.5f, 1f, -0.5f)]
    [InlineData(false, false, 0f, 2f, -1f, 2f, 1f, 2f, 1f, -2f, -1f, -2f)]
    public void Quad_corners_follow_transform_and_flips(bool flipX, bool flipY, float degrees, float scale,
        float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        using var host = Host();
        SpriteRenderer r = null!;
        host.Run(() =>
        {
            // Add places the object at the origin, so the transform is set afterwards. The
            // expected corners in the rows are relative to the object.
            r = Add("a");
            r.FlipX = flipX;
            r.FlipY = flipY;
            r.Transform.Position = new Vector3(10, 20, 0);
            r.Transform.EulerAngles = new Vector3(0, 0, degrees);
            r.Transform.LocalScale = new Vector3(scale, scale, 1);
        });
        host.Frames(1);
        var c = host.World.DrawList.Commands[0];
        // P0 to P3 stay tied to the same corners of the texture. The top left starts at (-0.5, 1):
        // a horizontal flip sends it to (0.5, 1), and a turn of 90° to (-1, -0.5). The object's
        // position is added last.
        var expected = new[] { new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3) }.Select(v => v + new Vector2(10, 20));
        foreach (var (want, got) in expected.Zip(new[] { c.P0, c.P1, c.P2, c.P3 }))
        {
            Assert.Equal(want.X, got.X, 4);
            Assert.Equal(want.Y, got.Y, 4);
        }
        Assert.Equal(DrawSpace.World, c.Space);
        // The source stays the full 96 × 192 pixels in every row, because a flip moves the corners
        // and not the part of the texture that is read.
        Assert.Equal(new Vector4(0, 0, 96, 192), c.Source);
        var b = host.Run(() => r.Bounds);
        // Turned by 90°, the 1 × 2 sprite fills a box of 2 × 1, so the half sizes swap to 1 and
        // 0.5. Otherwise they are 0.5 and 1 times the scale.
        float halfW = degrees == 90 ? 1 : 0.5f * scale, halfH = degrees == 90 ? 0.5f : 1 * scale;
        Assert.Equal(new Vector3(10, 20, 0), b.Center);
        Assert.Equal(2 * halfW, b.Size.X, 4);
        Assert.Equal(2 * halfH, b.Size.Y, 4);
    }

    [Fact]
    public void Colour_is_renderer_tint_times_own_material()
    {
        using var host = Host();
        host.Run(() =>
        {
            var shared = new Material { Color = new Color(1, 1, 1, 0.5f) };
            var a = Add("a", order: 0);
            var b = Add("b", order: 1);
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
            a.Color = new Color(1, 0, 0, 1);
            // tinting one renderer's material leaves the shared one and the other renderer alone
            a.Material.Color = new Color(0.5f, 1, 1, 1);
            // Using Material gave this renderer a copy of its own, so SharedMaterial no longer
            // returns the common one.
            Assert.NotSame(shared, a.SharedMaterial);
            Assert.Equal(0.5f, shared.Color.A);
        });
        host.Frames(1);
        var cmds = host.World.DrawList.Commands;
        // Tint (1, 0, 0, 1) times material (0.5, 1, 1, 1) gives (0.5, 0, 0, 1), channel by
        // channel. The other renderer keeps a plain tint, so it shows the shared material's half
        // alpha.
        Assert.Equal(new Color(0.5f, 0, 0, 1), cmds[0].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), cmds[1].Color);
    }

    [Fact]
    public void Headless_list_stays_empty_and_sprites_stay_unrasterised_but_camera_still_sets_view()
    {
        using var folder = new SpriteFolder().Add("dot", SpriteFolder.Box(96, 96));
        using var host = Host(drawing: false);
        Sprite? sprite = null;
        host.Run(() =>
        {
            // The root has to be set before the load, since Sprites.Load looks in the current
            // world's library.
            World.Current.Module<SpriteLibrary>().Root = folder.Root;
            sprite = Sprites.Load("dot");
            var r = new GameObject("dot").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            Camera.Main!.BackgroundColor = Color.Red;
        });
        host.Frames(2);
        Assert.Equal(0, host.World.DrawList.Count);
        Assert.False(sprite!.IsTextureLoaded);
        Assert.Equal(Color.Red, host.World.DrawList.ClearColor);
        // The camera has set the view even with the list off, so code that depends on it works in
        // a run without drawing.
        Assert.NotEqual(Matrix3x2.Identity, host.World.DrawList.WorldToScreen);

        // Enabling adds nothing by itself: the sprite is submitted when the next frame runs.
        host.World.DrawList.Enabled = true;
        host.Frames(1);
        Assert.Equal(1, host.World.DrawList.Count);
        // the list names the texture; its pixels are drawn only when a backend uploads them
        Assert.False(sprite.IsTextureLoaded);
    }

    [Fact]
    public void Destroyed_renderer_stops_drawing_and_copies_draw_on_their_own()
    {
        using var host = Host();
        SpriteRenderer a = null!;
        // The copy takes the sprite along with the object, so both draw and the list holds two
        // commands.
        host.Run(() => { a = Add("a"); EngineObject.Instantiate(a.GameObject); });
        host.Frames(1);
        Assert.Equal(2, host.World.DrawList.Count);
        host.Run(() => EngineObject.Destroy(a.GameObject));
        host.Frames(2);
        // The list is refilled for each frame, so the count falls to the copy alone once its
        // source is gone.
        Assert.Equal(1, host.World.DrawList.Count);
    }
}
