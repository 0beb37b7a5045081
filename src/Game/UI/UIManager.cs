using Engine;
using Vamdra.Core.Runtime.Singleton;

namespace Brevanto;

/// <summary>
/// The game scene's screen registry: one reference to each screen. Before the scene's first frame
/// it switches logging off, sets 60 frames per second, opens the home screen and starts the music.
/// </summary>
public class UIManager : UIManagerSingleton<UIManager>
{
    public UIHome? homePanel;
    public UIGamePlay? inGamePanel;
    public UIListGame? listGamePanel;
    public UILose? losePanel;
    public UISetting? settingPanel;
    public UIWin? winPanel;

    protected override void Start()
    {
        World.Current.Log.Enabled = false;
        Time.TargetFrameRate = 60;
        homePanel?.SetInfo();
        AudioManager.Instance?.PlayBackgroundMusic("back1");
    }
}
