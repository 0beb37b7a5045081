/*
 * Runs a level session until its moving part is where the test wants it, puts a finger down, then
 * samples positions, sprites, colours and sounds at chosen times. Decide does the waiting and the
 * tap, except in the level 9 near miss, which needs a narrower window. Waits within a test add up
 * from the tap, so changing one shifts the later checks.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels.Timing;

/// <summary>The endings of the timing-bar levels, played out from a real tap in the level.</summary>
[Collection(LevelSession.Collection)]
public sealed class EndingTests
{
    /// <summary>Waits for the marker to be on the zone (or far from it) and puts a finger down: the ending starts in that frame.</summary>
    private static void Decide(LevelSession s, string marker, string zone, bool hit)
    {
        // Only the distance on x counts. A gap between 0.1 and 1.6 fits neither case, so the tap
        // lands on a clear hit or a clear miss.
        float Gap() => MathF.Abs(s.PositionOf(marker).X - s.PositionOf(zone).X);
        Assert.True(s.Until(() => hit ? Gap() < 0.1f : Gap() > 1.6f, 20f));
        s.Host.FingerDown(new Vector3(0, -1, 0));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Single throws unless exactly one sound has the name, so a missing or doubled sound fails
    /// here.
    /// </summary>
    private static AudioSource Sound(LevelSession s, string name)
        => s.Host.Run(() => AudioManager.Instance!.sounds.Single(x => x.name == name).source!);

    [Fact]
    public void Level_4_the_statue_topples_into_the_pond_in_half_a_second()
    {
        using var s = LevelSession.Play(4);
        var statue = s.Find("Statue");
        Decide(s, "Bar/Marker", "Bar/Zone", hit: true);
        s.Host.Seconds(0.25f);
        // Angles read from 0 to 360, so a final lean of -30 degrees reads as 330, and a value
        // above that means the fall is still under way.
        Assert.InRange(statue.EulerAngles.Z, 330f, 350f);   // on its way over
        // Brings the total to 0.55 s, just past the half second of the fall, so the end position
        // can be compared exactly.
        s.Host.Seconds(0.3f);
        Assert.Equal(Level4Ending.FallPosition, statue.Position);
        Assert.Equal(330f, statue.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Level_9_the_mint_sinks_the_foam_rises_and_the_fountain_bursts_after_0_6_s()
    {
        using var s = LevelSession.Play(9);
        var gas = s.Find("Gas");
        var mint = s.Find("Rail/Trolley/Mint");
        var fizz = Sound(s, Level9WinEnding.FizzSound);
        Decide(s, "Rail/Trolley", "Rail/Zone", hit: true);
        Assert.True(fizz.IsPlaying);
        // Decide accepts a trolley almost 0.1 off, but this allows only 0.001, so the ending
        // itself has to line the mint up with the zone.
        Assert.Equal(s.PositionOf("Rail/Zone").X, mint.Position.X, 0.001f);

        s.Host.Seconds(0.55f);
        Assert.False(gas.GameObject.ActiveSelf);
        Assert.Equal(Level9WinEnding.MintDepth, mint.Position.Y, 0.001f);   // in the bottle, through its neck
        // This wait and the one before straddle the burst at 0.6 s: at 0.55 s the gas is hidden,
        // at 0.65 s it shows but is not yet at full height.
        s.Host.Seconds(0.1f);
        Assert.True(gas.GameObject.ActiveSelf);
        Assert.True(gas.LocalScale.Y < 1f);
        s.Host.Seconds(0.25f);
        Assert.Equal(Vector3.One, gas.LocalScale);
        Assert.Equal(s.PositionOf("FoamTop").Y, s.PositionOf("Foam").Y, 0.001f);
    }

    [Fact]
    public void Level_9_a_missed_mint_drops_and_bounces_off_the_bottle_instead_of_going_in()
    {
        using var s = LevelSession.Play(9);
        var mint = s.Find("Rail/Trolley/Mint");
        var bottleX = s.PositionOf("Bottle").X;
        float Gap() => MathF.Abs(s.PositionOf("Rail/Trolley").X - bottleX);
        Assert.True(s.Until(() => Gap() is > 0.75f and < 0.9f, 20f));   // just past the mark: over the bottle's shoulder
        s.Host.FingerDown(new Vector3(0, -1, 0));
        s.Host.Seconds(2f);

        Assert.Equal(LevelState.Finished, s.Run(() => s.Level.levelState));
        // The trolley was less than 0.9 from the bottle at the tap, so a mint that came to rest at
        // the trolley's x would fail; it has to be thrown outward.
        Assert.True(MathF.Abs(mint.Position.X - bottleX) > 0.9f, $"the mint stayed on the bottle at {mint.Position}");
        Assert.True(mint.Position.Y < -4.8f, "the mint did not fall to the table");
        Assert.Equal(LoseTint.Default, s.Component<SpriteRenderer>("Bottle").Material.Color);
    }

    [Fact]
    public void Level_14_the_keeper_catches_at_once_and_the_tint_follows_0_3_s_later()
    {
        using var s = LevelSession.Play(14);
        var keeper = s.Component<SpriteRenderer>("Keeper");
        Decide(s, "Aim/Crosshair", "Aim/Zone", hit: false);
        // Read with no wait after the tap, so the catch sprite must appear at once while the
        // colour is still untouched.
        Assert.Equal("levels/L_014/keeper_catch", keeper.Sprite!.Name);
        Assert.Equal(Color.White, keeper.Material.Color);

        s.Host.Seconds(0.25f);
        Assert.Equal(Color.White, keeper.Material.Color);
        // Now 0.35 s after the tap; with the check at 0.25 s this brackets the tint's delay of 0.3
        // s.
        s.Host.Seconds(0.1f);
        Assert.Equal(LoseTint.Default, keeper.Material.Color);
        AssertNear(s.PositionOf("Points/KeeperHands"), s.PositionOf("Ball"));
    }

    [Fact]
    public void Level_14_a_goal_sends_the_keeper_the_wrong_way_and_the_ball_into_the_corner()
    {
        using var s = LevelSession.Play(14);
        var keeper = s.Component<SpriteRenderer>("Keeper");
        Decide(s, "Aim/Crosshair", "Aim/Zone", hit: true);
        // Sprite and flip are compared as a pair, as the dive picture alone does not tell which
        // way the keeper goes.
        Assert.Equal(("levels/L_014/keeper_dive", true), (keeper.Sprite!.Name, keeper.FlipX));

        s.Host.Seconds(0.4f);
        AssertNear(s.PositionOf("Points/TopCorner"), s.PositionOf("Ball"));
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), s.Find("Ball").LocalScale);
        Assert.True(Sound(s, Level14WinEnding.GoalSound).IsPlaying);
    }

    [Fact]
    public void Level_37_the_claw_lifts_the_teddy_out()
    {
        using var s = LevelSession.Play(37);
        var teddy = s.Find("Teddy");
        var start = teddy.Position;
        Decide(s, "Claw", "Rail/Zone", hit: true);
        s.Host.Seconds(0.7f + 0.3f + 0.75f);

        Assert.Same(s.Find("Claw"), teddy.Parent);
        // Compares the distance risen, not the final height, so the teddy need not start at
        // GrabHeight itself.
        Assert.Equal(s.PositionOf("Points/Top").Y - s.PositionOf("Points/GrabHeight").Y, teddy.Position.Y - start.Y, 0.01f);
        Assert.False(Sound(s, "Lv37Move").IsPlaying);
    }

    [Fact]
    public void Level_37_leaving_mid_grab_stops_the_claw_motor_at_once()
    {
        using var s = LevelSession.Play(37);
        var motor = Sound(s, "Lv37Move");
        Decide(s, "Claw", "Rail/Zone", hit: false);
        s.Host.Seconds(0.2f);
        // The motor has to be heard first, or the silence checked below would prove nothing.
        Assert.True(motor.IsPlaying);

        s.Host.Run(() => EngineObject.Destroy(s.Level.GameObject));
        s.Host.Frames(1);
        Assert.False(motor.IsPlaying);
        // A further second shows that nothing left over from the grab starts the motor again.
        s.Host.Seconds(1f);
        Assert.False(motor.IsPlaying);
    }
}
