/*
 * Keeps a switch's picture in step with its Toggle. Awake subscribes ValueChangeHandler to the
 * toggle and OnDestroy removes it, while UISetting sets the toggle silently and then calls the
 * handler itself.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Games;

/// <summary>An on/off switch's picture: its sprite, an optional sliding knob and an "ON"/"OFF" label.</summary>
public class SpriteSwapToggle : Behaviour
{
    public Toggle? toggle;
    public Image? graphicImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Label? txtValue;
    public bool isMove;
    public float moveMinX;
    public float moveMaxX;

    [NonSerialized] private Tween? _move;

    protected override void Awake()
    {
        if (!toggle.IsAlive()) return;
        toggle.ValueChanged += ValueChangeHandler;
        // on from the start, with the picture to match
        toggle.SetIsOnWithoutNotify(true);
        // The silent set raises no event, so the picture has to be updated by hand.
        ValueChangeHandler(true);
    }

    protected override void OnDestroy()
    {
        if (toggle.IsAlive()) toggle.ValueChanged -= ValueChangeHandler;
        _move?.Kill();
    }

    public void ValueChangeHandler(bool value)
    {
        Log.Info("ValueChangeHandler + " + value);
        if (graphicImage.IsAlive())
        {
            graphicImage.Sprite = value ? onSprite : offSprite;
            if (isMove)
            {
                // A second change within 0.15 seconds replaces the slide still running, so two
                // tweens never pull the knob towards opposite ends.
                _move?.Kill();
                _move = graphicImage.Transform.TweenLocalPositionX(value ? moveMaxX : moveMinX, 0.15f).SetEase(Ease.OutFlash);
            }
            graphicImage.SetNativeSize();
        }
        if (txtValue.IsAlive()) txtValue.Text = value ? "ON" : "OFF";
    }
}
