/*
 * Plays level 1 in a full headless game session and checks the sliding-marker bar from the tap to
 * the ending. Each test opens its own LevelSession and hands the winning or wrong move to the
 * level's bot, then steps host time and reads positions, colours, sound and log lines. Waits
 * within a test add up, so changing one shifts every later check.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Levels.Timing;

[Collection(LevelSession.Collection)]
public sealed class Level1Tests
{
    [Fact]
    public void A_tap_on_a_hud_button_is_no_timing_tap()
    {
        using var s = LevelSession.Play(1);
        var button = s.Host.Run(() =>
            UIManager.Instance!.inGamePanel!.Transform.Find("Content/TopBar/BtnOffUI")!.GetComponent<UIRect>()!.ScreenPosition);
        // The marker is near the zone when the button is pressed. A tap that reached the bar would
        // finish the level, hit or miss, so Playing shows that the button kept it.
        Assert.True(s.Until(() => MathF.Abs(s.PositionOf("Bar/Marker").X - s.PositionOf("Bar/Zone").X) < 0.2f, 10f));

        s.Host.TapScreen(button);
        Assert.Equal(LevelState.Playing, s.Run(() => s.Level.levelState));

        TimingBots.For(1)!.Win(s);
        Assert.Equal(LevelState.Finished, s.Run(() => s.Level.levelState));
        Assert.Equal(1, s.Logged("Win Level"));
    }

    [Fact]
    public void The_zone_moves_to_a_new_spot_with_another_seed()
    {
        float Zone(int seed)
        {
            using var s = LevelSession.Play(1, seed);
            return s.PositionOf("Bar/Zone").X;
        }
        var spots = new[] { 1, 2, 3, 4 }.Select(Zone).ToArray();
        Assert.All(spots, x => Assert.InRange(x, -3.3f, 3.3f));
        // Two different spots among four seeds are enough, so a chance match between two seeds
        // does not fail the test.
        Assert.True(spots.Distinct().Count() > 1);
        Assert.Equal(spots[0], Zone(1));
    }

    [Fact]
    public void The_slip_reaches_the_screw_in_0_75_s_shakes_for_1_5_s_then_darkens_and_the_drill_stops()
    {
        using var s = LevelSession.Play(1);
        TimingBots.For(1)!.WrongMove(s);
        var driver = s.Find("ScrewSet/Screwdriver");
        var beside = s.PositionOf("Points/BesideScrew");
        var drill = s.Host.Run(() => AudioManager.Instance!.sounds.Single(x => x.name == "Khoan").source!);
        var plank = s.Component<SpriteRenderer>("Plank");
        Assert.True(drill.IsPlaying);

        s.Host.Seconds(0.75f);
        Assert.Equal(beside.Y, driver.Position.Y, 0.03f);
        // Now 2.15 s after the slip, 0.1 s before the shake ends at 0.75 + 1.5 = 2.25 s, so the
        // plank must still be untinted.
        s.Host.Seconds(1.4f);
        Assert.True(driver.Position.Y < beside.Y - 1.6f, "the screwdriver did not sink while shaking");
        Assert.Equal(Color.White, plank.Material.Color);
        s.Host.Seconds(0.2f);
        Assert.Equal(LoseTint.Default, plank.Material.Color);
        // Sinking 1.25 a second for 1.5 s puts the driver 1.875 below its height beside the screw.
        Assert.Equal(beside.Y - 1.25f * 1.5f, driver.Position.Y, 0.05f);
        Assert.False(drill.IsPlaying);
    }

    [Fact]
    public void A_hit_drives_the_screw_flush_with_the_plank()
    {
        using var s = LevelSession.Play(1);
        TimingBots.For(1)!.Win(s);
        s.Host.Seconds(0.5f + 2.1f);
        // Exact equality: the screw must have come to rest on the point, not just be close to it.
        Assert.Equal(s.PositionOf("Points/ScrewDriven"), s.PositionOf("ScrewSet"));
        Assert.True(s.Host.Run(() => s.Find("Bar/Marker/WinEnding/Tick").GameObject.ActiveInHierarchy));
        Assert.False(s.Host.Run(() => s.Find("Bar/Zone").GameObject.ActiveSelf));
    }
}
