using Engine;
using Engine.Rendering;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Fades a renderer's alpha after an optional delay, then runs a completion action. Reusable.</summary>
public class SpriteFadeProcess : DelayedTimedProcess
{
    public IColored? spriteRenderer;
    public float fromAlpha;
    public float toAlpha;
    public Color curColor = Color.White;

    public void SetInfo(IColored _spriteRenderer, float _toAlpha, float _duration, float _delay, Action? _onCompletedAction)
    {
        spriteRenderer = _spriteRenderer;
        // keep the renderer's own tint; only the alpha moves
        curColor = _spriteRenderer.Color;
        fromAlpha = curColor.A;
        toAlpha = _toAlpha;
        SetTiming(_duration, _delay, _onCompletedAction);
    }

    public override void TimeUpdated()
    {
        if (spriteRenderer is null || (spriteRenderer is EngineObject eo && !eo.IsAlive()))
        {
            Cancel();
            return;
        }
        float k = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
        spriteRenderer.Color = curColor.WithAlpha(fromAlpha + (toAlpha - fromAlpha) * k);
    }
}
