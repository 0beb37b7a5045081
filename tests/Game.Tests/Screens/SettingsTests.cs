using Brevanto;
using Engine.UI;

namespace Game.Tests.Screens;

public class SettingsTests
{
    private const string Row = "UI/Setting/Card/";

    private static (string state, string? knob, bool toggleOn) Picture(GameRun run, string row) => run.Run(() =>
    (
        run.At(Row + row + "/State").GetComponent<Label>()!.Text,
        run.At(Row + row + "/Switch/Knob").GetComponent<Image>()!.Sprite?.Name,
        run.At(Row + row + "/Switch").GetComponent<Toggle>()!.IsOn
    ));

    [Fact]
    public void A_switch_saved_off_shows_OFF_while_its_toggle_is_on_so_the_first_tap_turns_it_off_and_the_second_on()
    {
        using var run = new GameRun().ToHome();
        run.Run(() => run.Game.userData.Music = 0);
        run.Tap("UI/Home/Content/BtnSetting");
        run.Host.Seconds(0.3f);
        Assert.Equal(("OFF", "ui/screens/knob_off", true), Picture(run, "Music"));
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Sound"));

        run.Tap(Row + "Music/Switch");
        Assert.Equal(("OFF", "ui/screens/knob_off", false), Picture(run, "Music"));
        Assert.Equal(0, run.Run(() => run.Game.userData.Music));
        Assert.False(run.Playing("back1"));

        run.Tap(Row + "Music/Switch");
        Assert.Equal(("ON", "ui/screens/knob_on", true), Picture(run, "Music"));
        Assert.Equal(1, run.Run(() => run.Game.userData.Music));
        Assert.True(run.Playing("back1"));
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
        Assert.InRange(run.Run(() => run.Level!.currentTime), before - 1.1f, before - 0.95f);
    }
}
