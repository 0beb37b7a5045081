/*
 * Tests how plugs occupy and free sockets, how the cactus blocks one, and how far a plug can be
 * dragged. Plug performs a whole drag through Level22Bot, then Filled reads the socket's flag and
 * Shown reads a sprite name to see the result. Several tests chain drags in one run, so the
 * outcome of one is the starting state of the next.
 */
using System.Numerics;
using Engine.Rendering;
using VisualFlow;

namespace Game.Tests.Levels;

public sealed class Level22Tests
{
    private static bool Filled(LevelRun run, string socket) => run.Run(() => run.Find("Sockets/" + socket).GetComponent<BoxAreaSlot>()!.slot);

    private static string Shown(LevelRun run, string path) => run.Run(() => run.Find(path).GetComponent<SpriteRenderer>()!.Sprite!.Name);

    /// <summary>
    /// Both positions are looked up at call time, so a plug that has already been moved is picked
    /// up from where it is now. The dy offset shifts the drop point up from the socket's centre.
    /// </summary>
    private static void Plug(LevelRun run, string plug, string socket, float dy = 0f)
        => Level22Bot.Drag(run, run.PositionOf(plug + "/Plug"), run.PositionOf("Sockets/" + socket) + new Vector3(0, dy, 0));

    [Fact]
    public void A_plug_moved_from_one_socket_to_another_frees_the_first_and_lights_again_in_the_second()
    {
        using var run = new LevelRun(22);
        Plug(run, "FridgePlug", "Left");
        Assert.True(Filled(run, "Left"));
        Assert.EndsWith("plug_on", Shown(run, "FridgePlug/Plug"));
        Assert.Contains("happy", Shown(run, "Fridge/Face"));
        // the cable follows the plug into the socket
        var cableEnd = run.Run(() => run.Find("FridgePlug/Cable").GetComponent<LineRenderer>()!.GetPosition(1));
        Assert.Equal(run.PositionOf("FridgePlug/Plug/CableEnd"), cableEnd);

        Plug(run, "FridgePlug", "Right");
        Assert.False(Filled(run, "Left"));
        Assert.True(Filled(run, "Right"));
        Assert.EndsWith("plug_on", Shown(run, "FridgePlug/Plug"));
        // The two counts are added, so the pair of successful insertions must give exactly two
        // messages in total.
        Assert.Equal(2, run.Logged("Drag in: Right---True") + run.Logged("Drag in: Left---True"));
    }

    [Fact]
    public void A_full_socket_refuses_a_second_plug_and_stays_full_until_its_own_plug_leaves()
    {
        using var run = new LevelRun(22);
        Plug(run, "FridgePlug", "Left");
        Plug(run, "LampPlug", "Left");
        Assert.True(Filled(run, "Left"));
        // The slash matters: an unlit plug's name ends in "/plug", while a lit one ends in
        // "plug_on" and would not match.
        Assert.EndsWith("/plug", Shown(run, "LampPlug/Plug"));
        Assert.Contains("sad", Shown(run, "Lamp/Face"));

        // the refused plug leaving again does not empty the socket it was never in
        Level22Bot.Drag(run, run.PositionOf("LampPlug/Plug"), new Vector3(3f, -1f, 0));
        Assert.True(Filled(run, "Left"));
        // Only the plug that actually fills the socket can empty it, so the flag clears here and
        // not after the lamp's drag.
        Level22Bot.Drag(run, run.PositionOf("FridgePlug/Plug"), new Vector3(-3f, -1f, 0));
        Assert.False(Filled(run, "Left"));

        // the lamp takes the freed socket; the fridge plugged in elsewhere later does not free it again
        Plug(run, "LampPlug", "Left");
        Plug(run, "FridgePlug", "Right");
        Assert.True(Filled(run, "Left"));
        Assert.True(Filled(run, "Right"));
        Assert.True(run.Playing);
    }

    [Fact]
    public void A_plug_touching_the_cactus_stays_out_and_one_clear_of_it_goes_in()
    {
        using var run = new LevelRun(22);
        Plug(run, "TvPlug", "Middle");
        Assert.True(run.Run(() => run.Find("TvPlug/Plug").GetComponent<Brevanto.CheckCollision2D>()!.isCollidingWithBlock));
        Assert.False(Filled(run, "Middle"));
        Assert.EndsWith("/plug", Shown(run, "TvPlug/Plug"));

        // Dropping 0.45 higher avoids the cactus yet still lands in the socket, so the refusal
        // above came from the contact and not from the socket.
        Plug(run, "TvPlug", "Middle", dy: 0.45f);
        Assert.True(Filled(run, "Middle"));
        Assert.EndsWith("plug_on", Shown(run, "TvPlug/Plug"));
    }

    [Fact]
    public void A_plug_stays_inside_its_rectangle_while_the_finger_goes_on()
    {
        using var run = new LevelRun(22);
        var from = run.PositionOf("LampPlug/Plug");
        run.FingerDown(from);
        // The finger travels 3 units right and 2 down in ten steps, carrying it past the plug's
        // right limit.
        for (int i = 1; i <= 10; i++) run.FingerMove(from + new Vector3(0.3f * i, -0.2f * i, 0));
        var item = run.Run(() => run.Find("LampPlug/Plug").GetComponent<FridgeItem>()!);
        // The comparison is exact because the plug must be clamped to maxX, not just slowed near
        // it. The finger is still down here, so this is the position during the drag.
        Assert.Equal(item.maxX, run.PositionOf("LampPlug/Plug").X);
        run.FingerUp();
    }
}
