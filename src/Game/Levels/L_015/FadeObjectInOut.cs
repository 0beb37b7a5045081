/*
 * Drives one fade value between 0 and 1 and multiplies it into the alpha each renderer had when
 * collected. Start gathers the renderers and starts the wait; Update counts the wait down, then
 * moves the value until it reaches an end. The FadeIn and FadeOut calls all lead to Begin, which
 * sets direction, time and starting value.
 */
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Fades every renderer of its object and its children. After <see cref="fadeDelay"/> seconds it
/// fades in or out by itself as set; a fade-out goes from opaque to clear over the fade time and
/// then destroys the object.
/// </summary>
public class FadeObjectInOut : Behaviour
{
    public float fadeDelay = 0.2f;
    public float fadeTime = 0.3f;
    public bool fadeInOnStart;
    public bool fadeOutOnStart = true;
    public bool logInitialFadeSequence;
    public List<Color> colors = new();

    private Renderer[] _renderers = [];
    private float[] _alphas = [];
    private float _waitLeft;
    private bool _waiting;
    // +1 fading in, -1 fading out, 0 idle
    private int _fade;
    private float _value;
    private float _time;

    protected override void Start()
    {
        Collect();
        // The delay is read here, so code that adds this component must set fadeDelay before Start
        // runs.
        _waitLeft = fadeDelay;
        _waiting = true;
    }

    public void FadeIn() => FadeIn(fadeTime);

    public void FadeOut() => FadeOut(fadeTime);

    public void FadeIn(float newFadeTime) => Begin(+1, newFadeTime);

    public void FadeOut(float newFadeTime) => Begin(-1, newFadeTime);

    private void Begin(int direction, float time)
    {
        if (_renderers.Length == 0) Collect();
        // Drops a wait still running, so the automatic fade does not follow this one.
        _waiting = false;
        _fade = direction;
        _time = time;
        _value = direction > 0 ? 0f : 1f;
        foreach (var r in _renderers)
            if (r.IsAlive()) r.Enabled = true;
        Apply();
    }

    protected override void Update()
    {
        if (_waiting)
        {
            _waitLeft -= Time.DeltaTime;
            if (_waitLeft > 0f) return;
            _waiting = false;
            if (logInitialFadeSequence) Log.Info($"{GameObject.Name}: initial fade");
            if (fadeInOnStart) FadeIn();
            // Comes second, so with both flags set the fade-out replaces the fade-in.
            if (fadeOutOnStart) FadeOut();
            return;
        }
        if (_fade == 0) return;
        // With a fade time of 0.3, a frame of 0.03 s moves the value by 0.1. A time of zero or
        // less moves it by a full 1, ending the fade in one frame.
        _value += _time > 0f ? _fade * Time.DeltaTime / _time : _fade;
        if (_value > 0f && _value < 1f)
        {
            Apply();
            return;
        }
        _value = Math.Clamp(_value, 0f, 1f);
        Apply();
        bool fadedOut = _fade < 0;
        _fade = 0;
        if (fadedOut) Destroy(GameObject);
    }

    private void Collect()
    {
        _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        _alphas = new float[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
            _alphas[i] = _renderers[i] is IColored c ? c.Color.A : 1f;
    }

    /// <summary>
    /// Scaling the collected alpha keeps translucent art in proportion: 0.5 at a fade value of 0.5
    /// gives 0.25.
    /// </summary>
    private void Apply()
    {
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i] is IColored c && _renderers[i].IsAlive())
                c.Color = c.Color.WithAlpha(_alphas[i] * _value);
    }
}
