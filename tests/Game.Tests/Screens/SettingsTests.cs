/*
 * Checks that the settings switches, what they show and the saved record agree, whichever of them
 * changed first. The tests tap the rows as a player would or change userData directly, then
 * compare the two sides; Picture reads what a row shows. Sounds are stopped before a step, so that
 * one heard afterwards must have been started by it. The last test checks that the countdown goes
 * on behind the open screen.
 */
using Brevanto;
using Engine.UI;

namespace Game.Tests.Screens;

public class SettingsTests
{
    /// <summary>
    /// Ends in a slash because row names are appended to it: Music, Sound and Vibration, the last
    /// of which is kept in the record as Haptic.
    /// </summary>
    private const string Row = "UI/Setting/Card/";

    /// <summary>
    /// Reads the label, the knob's sprite and the toggle's value separately, so a comparison fails
    /// when any one of them lags behind the others.
    /// </summary>
    private static (string state, string? knob, bool toggleOn) Picture(GameRun run, string row) => run.Run(() =>
    (
        run.At(Row + row + "/State").GetComponent<Label>()!.Text,
        run.At(Row + row + "/Switch/Knob").GetComponent<Image>()!.Sprite?.Name,
        run.At(Row + row + "/Switch").GetComponent<Toggle>()!.IsOn
    ));

    [Fact]
    public void Every_opening_and_every_tap_keeps_the_switch_its_picture_and_the_record_in_step()
    {
        using var run = new GameRun().ToHome();
        // Set before the screen opens, so the first picture has to come from the record: Music
        // off, Sound still on.
        run.Run(() => run.Game.userData.Music = 0);
        run.Tap("UI/Home/Content/BtnSetting");
        run.Host.Seconds(0.3f);
        Assert.Equal(("OFF", "ui/screens/knob_off", false), Picture(run, "Music"));
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Sound"));

        // the first tap on a switch that shows OFF turns it on
        run.Tap(Row + "Music/Switch");
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Music"));
        Assert.Equal(1, run.Run(() => run.Game.userData.Music));
        Assert.True(run.Playing("back1"));

        run.Tap(Row + "Music/Switch");
        Assert.Equal(("OFF", "ui/screens/knob_off", false), Picture(run, "Music"));
        Assert.Equal(0, run.Run(() => run.Game.userData.Music));
        Assert.False(run.Playing("back1"));

        // closed and opened again, from a record changed in between: the switches follow it, quietly
        run.Tap(Row + "BtnClose");
        run.Host.Seconds(0.3f);
        run.Run(() => { run.Game.userData.Music = 1; run.Game.userData.Haptic = 0; });
        run.Silence("Click");
        // Opened without a tap, so a click heard now would come from the switches being set to
        // match the record.
        run.Run(() => UISetting.OpenFromRecord());
        run.Host.Seconds(0.3f);
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Music"));
        Assert.Equal(("OFF", "ui/screens/knob_off", false), Picture(run, "Vibration"));
        Assert.False(run.Playing("Click"));
        // Showing the record must not write to it: both values are still those set above.
        Assert.Equal((1, 0), run.Run(() => (run.Game.userData.Music, run.Game.userData.Haptic)));

        run.Tap(Row + "Vibration/Switch");
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Vibration"));
        Assert.Equal(1, run.Run(() => run.Game.userData.Haptic));
    }

    [Fact]
    public void Sound_and_vibration_switches_write_the_record_and_switching_sound_on_plays_no_click()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnSetting");
        run.Host.Seconds(0.3f);

        run.Tap(Row + "Sound/Switch");
        Assert.Equal(0, run.Run(() => run.Game.userData.Sound));
        Assert.Equal(("OFF", "ui/screens/knob_off", false), Picture(run, "Sound"));
        // Only the tap that turns sound back on is tested for silence, so whatever played before
        // it is stopped.
        run.Silence("Click");
        run.Tap(Row + "Sound/Switch");
        Assert.Equal(1, run.Run(() => run.Game.userData.Sound));
        Assert.False(run.Playing("Click"));

        run.Tap(Row + "Vibration/Switch");
        Assert.Equal(0, run.Run(() => run.Game.userData.Haptic));
        run.Tap(Row + "Vibration/Switch");
        Assert.Equal(1, run.Run(() => run.Game.userData.Haptic));

        // closing leaves the screen underneath as it was
        run.Silence("Click");
        run.Tap(Row + "BtnClose");
        Assert.True(run.Playing("Click"));
        run.Host.Seconds(0.3f);
        Assert.False(run.Run(() => run.Ui.settingPanel!.IsVisible()));
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));
    }

    [Fact]
    public void Settings_opened_during_play_leave_the_countdown_running()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(0.3f);
        float before = run.Run(() => run.Level!.currentTime);
        run.Tap("UI/GamePlay/Content/TopBar/BtnSetting");
        run.Host.Seconds(1f);
        Assert.True(run.Run(() => run.Ui.settingPanel!.IsVisible()));
        // About one second must have passed, plus the frames of the tap: a countdown at 30 would
        // now read between 28.9 and 29.05.
        Assert.InRange(run.Run(() => run.Level!.currentTime), before - 1.1f, before - 0.95f);
    }
}
