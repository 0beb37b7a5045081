using Engine;

namespace Brevanto;

/// <summary>
/// The back key (Escape on the desktop): closes settings, leaves the level list, leaves the win
/// screen or a level for home, declines on the lose screen once declining is offered. It asks
/// nothing and does nothing on the home screen.
/// </summary>
public static class ScreenBack
{
    /// <summary>Goes back one step from the topmost screen; false when there was nothing to go back from.</summary>
    public static bool Press()
    {
        var ui = UIManager.Instance;
        if (ui is null) return false;
        if (ui.settingPanel is { } setting && setting.IsAlive() && setting.IsVisible())
        {
            setting.Close();
            return true;
        }
        if (ui.listGamePanel is { } list && list.IsAlive() && list.IsVisible())
        {
            list.Close();
            return true;
        }
        if (ui.winPanel is { } win && win.IsAlive() && win.IsVisible())
        {
            win.BackHome();
            return true;
        }
        if (ui.losePanel is { } lose && lose.IsAlive() && lose.IsVisible())
        {
            if (!lose.CanDecline) return false;
            lose.OnNoThank();
            return true;
        }
        if (ui.inGamePanel is { } hud && hud.IsAlive() && hud.IsVisible())
        {
            hud.OnHome();
            return true;
        }
        return false;
    }
}
