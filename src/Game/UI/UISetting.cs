using Engine;
using Engine.UI;
using Games;

namespace Brevanto;

/// <summary>The settings screen: music, sound effects and vibration, each an on/off switch.</summary>
public class UISetting : BaseUI
{
    public SpriteSwapToggle? btnMusic;
    public SpriteSwapToggle? btnSound;
    public SpriteSwapToggle? btnTapTic;

    /// <summary>Opens the settings screen with the record's three switches (what the home, HUD and win screens do).</summary>
    public static void OpenFromRecord()
    {
        var record = GameManager.Instance?.userData;
        UIManager.Instance?.settingPanel?.SetInfo(record?.Music == 1, record?.Sound == 1, record?.Haptic == 1);
    }

    /// <summary>
    /// Shows the panel with the three switches set to the given values, each toggle and its picture
    /// alike, so the first tap on a switch always flips what it shows.
    /// </summary>
    public void SetInfo(bool isMusic, bool isSound, bool isTapTic)
    {
        Show();
        Set(btnMusic, isMusic);
        Set(btnSound, isSound);
        Set(btnTapTic, isTapTic);
    }

    private static void Set(SpriteSwapToggle? toggle, bool on)
    {
        if (!toggle.IsAlive()) return;
        // quietly: opening the screen is not a tap, so nothing is clicked or saved
        if (toggle.toggle.IsAlive()) toggle.toggle.SetIsOnWithoutNotify(on);
        toggle.ValueChangeHandler(on);
    }

    public void Close()
    {
        ScreenSound.PlayClick();
        Hide();
    }

    public void ToggleValueChangedMusic(Toggle toggle)
    {
        ScreenSound.PlayClick();
        AudioManager.Instance?.ToggleBackgroundMusic(toggle.IsOn);
        if (GameManager.Instance is { } game) game.userData.Music = toggle.IsOn ? 1 : 0;
        Log.Info("");
    }

    public void ToggleValueChangedSound(Toggle toggle)
    {
        // played under the old setting: heard when switching off, not when switching on
        ScreenSound.PlayClick();
        AudioManager.Instance?.ToggleSoundEffects(toggle.IsOn);
        if (GameManager.Instance is { } game) game.userData.Sound = toggle.IsOn ? 1 : 0;
    }

    public void ToggleValueChangedVibrator(Toggle toggle)
    {
        ScreenSound.PlayClick();
        if (GameManager.Instance is { } game) game.userData.Haptic = toggle.IsOn ? 1 : 0;
    }
}
