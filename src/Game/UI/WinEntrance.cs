using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// How the win screen arrives: the card takes the photo's shape, the ribbon springs in with the
/// title naming what was done, confetti bursts from it and the photo pops in after.
/// </summary>
public class WinEntrance : Behaviour
{
    public UIRect? card;
    public UIRect? picture;
    public Transform? ribbon;
    public Label? title;
    public UIParticleBurst? confetti;
    /// <summary>Card room above the picture's frame, below it (for the buttons) and beside it.</summary>
    public float roomAbove = 180f, roomBelow = 480f, roomBeside = 190f;
    public float minCardWidth = 940f;
    /// <summary>The widest a one-line title may be, and the smallest size it may shrink to.</summary>
    public float titleWidth = 640f, minTitleSize = 56f;

    [NonSerialized] private float _titleSize;
    [NonSerialized] private Tween? _ribbonIn, _pictureIn;

    public const float RibbonDelay = 0.1f, PictureDelay = 0.25f;

    protected override void Awake()
    {
        if (title.IsAlive()) _titleSize = title.FontSize;
    }

    /// <summary>Plays the entrance for the level just won; called once the picture is loaded.</summary>
    public void Play()
    {
        FitCard();
        SetTitle(WinTitle.ForCurrentLevel());
        _ribbonIn?.Kill();
        _pictureIn?.Kill();
        if (ribbon.IsAlive())
        {
            ribbon.LocalScale = Vector3.Zero;
            _ribbonIn = ribbon.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetDelay(RibbonDelay).OnStart(Burst);
        }
        if (picture.IsAlive())
        {
            picture.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            _pictureIn = picture.Transform.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack).SetDelay(PictureDelay);
        }
    }

    private void Burst()
    {
        if (confetti.IsAlive()) confetti.Play();
    }

    private void FitCard()
    {
        if (!card.IsAlive() || !picture.IsAlive()) return;
        var frame = picture.SizeDelta;
        card.SizeDelta = new Vector2(MathF.Max(minCardWidth, frame.X + 2f * roomBeside), roomAbove + frame.Y + roomBelow);
    }

    private void SetTitle(string text)
    {
        if (!title.IsAlive()) return;
        title.Text = text;
        title.Wrap = false;
        title.FontSize = _titleSize;
        float wide = title.PreferredSize.X;
        if (wide > titleWidth) title.FontSize = MathF.Max(minTitleSize, _titleSize * titleWidth / wide);
    }

    protected override void OnDestroy()
    {
        _ribbonIn?.Kill();
        _pictureIn?.Kill();
    }
}
