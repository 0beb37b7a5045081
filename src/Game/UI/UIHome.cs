using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// The home screen: a carousel of level icons that changes every second, the play button (the
/// challenge run from its first position), settings and the level list.
/// </summary>
public class UIHome : BaseUI
{
    public Image? iconLevel;
    public GameObject? borderIcon;

    /// <summary>The line under the title; it counts the catalogue's levels, so it stays true as levels come and go.</summary>
    public Label? tagline;
    public string taglineFormat = "{0} tiny puzzles. Can you beat the clock?";

    [NonSerialized] public List<LevelInfo> levelInfos = new();
    [NonSerialized] public int currentIconIndex;
    [NonSerialized] private Tween? _tweenScale;
    [NonSerialized] public bool isShow;

    protected override void Awake()
    {
        base.Awake();
        // the border pops in on the first visit
        if (borderIcon.IsAlive()) borderIcon.Transform.LocalScale = Vector3.Zero;
    }

    public void SetInfo()
    {
        var game = GameManager.Instance;
        game?.SetData();
        Log.Info("SetData ");
        UIManager.Instance?.listGamePanel?.SetInfo();
        levelInfos = game?.gameData?.levelInfo is { } entries ? new List<LevelInfo>(entries) : new List<LevelInfo>();
        if (tagline.IsAlive() && levelInfos.Count > 0)
            tagline.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, taglineFormat, levelInfos.Count);
        if (borderIcon.IsAlive())
        {
            _tweenScale?.Kill();
            _tweenScale = borderIcon.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutCubic);
        }
        isShow = true;
        // a second visit must not leave two timers running
        CancelInvoke(nameof(ChangeIcon));
        InvokeRepeating(nameof(ChangeIcon), 0f, 1f);
        Show();
    }

    public void ChangeIcon()
    {
        if (!isShow) return;
        if (levelInfos.Count == 0) return;
        currentIconIndex %= levelInfos.Count;
        if (iconLevel.IsAlive()) iconLevel.Sprite = levelInfos[currentIconIndex].levelIcon;
        currentIconIndex = (currentIconIndex + 1) % levelInfos.Count;
    }

    public void OnTapToPlay()
    {
        ScreenSound.PlayClick();
        if (GameManager.Instance is { } game)
        {
            game.CurrentLevel = 0;
            game.StartGame(0, true);
        }
        Close();
    }

    public void Close()
    {
        isShow = false;
        CancelInvoke(nameof(ChangeIcon));
        levelInfos = new List<LevelInfo>();
        _tweenScale?.Kill();
        _tweenScale = null;
        Hide();
    }

    public void Setting()
    {
        ScreenSound.PlayClick();
        UISetting.OpenFromRecord();
    }

    public void OpenListGame()
    {
        ScreenSound.PlayClick();
        Close();
        var list = UIManager.Instance?.listGamePanel;
        list?.SetInfo();
        list?.ShowPanel();
    }
}
