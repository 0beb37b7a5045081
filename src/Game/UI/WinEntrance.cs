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
    [NonSerialized] private float _age = float.MaxValue;
    [NonSerialized] private bool _burst;

    public const float RibbonDelay = 0.1f, PictureDelay = 0.25f, RibbonTime = 0.4f, PictureTime = 0.45f;

    public bool IsPlaying => _age < PictureDelay + PictureTime;

    protected override void Awake()
    {
        if (title.IsAlive()) _titleSize = title.FontSize;
    }

    /// <summary>Plays the entrance for the level just won; called once the picture is loaded.</summary>
    public void Play()
    {
        FitCard();
        SetTitle(WinTitle.ForCurrentLevel());
        Restart();
    }

    /// <summary>The animation alone from its start: ribbon and photo small again, the burst to come.</summary>
    public void Restart()
    {
        _age = 0f;
        _burst = false;
        Pose();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _age += Time.DeltaTime;
        Pose();
    }

    private void Pose()
    {
        if (!_burst && _age >= RibbonDelay)
        {
            _burst = true;
            if (confetti.IsAlive()) confetti.Play();
        }
        if (ribbon.IsAlive()) ribbon.LocalScale = Pop(0f, (_age - RibbonDelay) / RibbonTime);
        if (picture.IsAlive()) picture.Transform.LocalScale = Pop(0.3f, (_age - PictureDelay) / PictureTime);
    }

    /// <summary>From a small size up past full and back, out-back, over 0..1.</summary>
    private static Vector3 Pop(float from, float t)
    {
        float k = t <= 0f ? 0f : t >= 1f ? 1f : Easing.Evaluate(Ease.OutBack, t);
        float s = from + (1f - from) * k;
        return new Vector3(s, s, 1f);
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
}
