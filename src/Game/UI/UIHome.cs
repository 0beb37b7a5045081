using System.Numerics;
using Engine;
using Engine.Rendering;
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

    [NonSerialized] public List<Sprite?> levelInfos = new();
    [NonSerialized] public int currentIconIndex;
    [NonSerialized] private Tween? _tweenScale;
    [NonSerialized] public bool isShow;

    protected override void Start()
    {
        if (borderIcon.IsAlive() && !isShow) borderIcon.Transform.LocalScale = Vector3.Zero;
    }

    public void SetInfo()
    {
        var session = ScreenLinks.Current.Session;
        session?.SetData();
        Log.Info("SetData ");
        UIManager.Instance?.listGamePanel?.SetInfo();
        levelInfos = session is null ? new List<Sprite?>() : new List<Sprite?>(session.CatalogueIcons);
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
        if (iconLevel.IsAlive()) iconLevel.Sprite = levelInfos[currentIconIndex];
        currentIconIndex = (currentIconIndex + 1) % levelInfos.Count;
    }

    public void OnTapToPlay()
    {
        ScreenSound.PlayClick();
        var session = ScreenLinks.Current.Session;
        if (session is not null)
        {
            session.CurrentLevel = 0;
            session.StartGame(0, true);
        }
        Close();
    }

    public void Close()
    {
        isShow = false;
        CancelInvoke(nameof(ChangeIcon));
        levelInfos = new List<Sprite?>();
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
