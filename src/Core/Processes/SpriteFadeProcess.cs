using Engine;
using Engine.Rendering;
using Vamdra.Core.Runtime.Pool;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Fades a renderer's alpha after an optional delay, then runs a completion action. Reusable.</summary>
public class SpriteFadeProcess : Process, IPoolable
{
    public IColored? spriteRenderer;
    public float fromAlpha;
    public float toAlpha;
    public float t;
    public float duration;
    public float delay;
    public bool isDelaying;
    public Action? onCompletedAction;
    public Color curColor = Color.White;

    public void SetInfo(IColored _spriteRenderer, float _toAlpha, float _duration, float _delay, Action? _onCompletedAction)
    {
        spriteRenderer = _spriteRenderer;
        // keep the renderer's own tint; only the alpha moves
        curColor = _spriteRenderer.Color;
        fromAlpha = curColor.A;
        toAlpha = _toAlpha;
        duration = _duration;
        delay = _delay;
        isDelaying = _delay > 0f;
        onCompletedAction = _onCompletedAction;
        t = 0f;
        Attached.Clear();
    }

    public override void OnBegin() => t = 0f;

    public override void Update(float dt)
    {
        t += dt;
        if (isDelaying)
        {
            if (t >= delay)
            {
                t = 0f;
                isDelaying = false;
            }
        }
        else if (t >= duration) Terminate();
        else TimeUpdated();
    }

    public override void OnTerminate()
    {
        t = duration;
        TimeUpdated();
        if (State != ProcessState.CANCELLED) onCompletedAction?.Invoke();
    }

    public virtual void TimeUpdated()
    {
        if (spriteRenderer is null || (spriteRenderer is EngineObject eo && !eo.IsAlive()))
        {
            Cancel();
            return;
        }
        float k = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
        spriteRenderer.Color = curColor.WithAlpha(fromAlpha + (toAlpha - fromAlpha) * k);
    }

    public void Reset() => t = 0f;
}
