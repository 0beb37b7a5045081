/*
 * Fades a graphic by writing a new alpha into its colour as an InterpolateProcess advances.
 * AlphaFadeProcess does the work; FadeInProcess and FadeOutProcess differ only in the alphas their
 * constructors fill in. By those defaults FadeInProcess makes the graphic vanish and
 * FadeOutProcess makes it appear.
 */
using Engine.Rendering;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Moves a graphic's alpha between two values, keeping its colour.</summary>
public abstract class AlphaFadeProcess : InterpolateProcess
{
    public IColored graphic;

    protected AlphaFadeProcess(float duration, IColored graphic, float startAlpha, float endAlpha)
        : base(duration, startAlpha, endAlpha) => this.graphic = graphic;

    /// <summary>
    /// Starts from the graphic's present colour, so a tint changed during the fade is kept, while
    /// an alpha set meanwhile is overwritten.
    /// </summary>
    public override void TimeUpdated() => graphic.Color = graphic.Color.WithAlpha(CurrentValue);
}

/// <summary>Moves a graphic's alpha, keeping its colour; by default from opaque to clear.</summary>
public class FadeInProcess : AlphaFadeProcess
{
    public FadeInProcess(float duration, IColored graphic) : this(duration, graphic, 1f, 0f) { }

    /// <summary>
    /// The alpha is read here, at construction, not when the process begins: a graphic at 0.4 goes
    /// from 0.4 to 0 with true, from 1 to 0 with false.
    /// </summary>
    public FadeInProcess(float duration, IColored graphic, bool fromCurrentAlpha)
        : this(duration, graphic, fromCurrentAlpha ? graphic.Color.A : 1f, 0f) { }

    public FadeInProcess(float duration, IColored graphic, float endAlpha) : this(duration, graphic, 1f, endAlpha) { }

    public FadeInProcess(float duration, IColored graphic, float startAlpha, float endAlpha)
        : base(duration, graphic, startAlpha, endAlpha) { }

    public FadeInProcess(float duration, IColored graphic, float endAlpha, bool fromCurrentAlpha)
        : this(duration, graphic, fromCurrentAlpha ? graphic.Color.A : 1f, endAlpha) { }
}

/// <summary>Moves a graphic's alpha, keeping its colour; by default from clear to opaque.</summary>
public class FadeOutProcess : AlphaFadeProcess
{
    public FadeOutProcess(float duration, IColored graphic) : this(duration, graphic, 0f, 1f) { }

    public FadeOutProcess(float duration, IColored graphic, bool fromCurrentAlpha)
        : this(duration, graphic, fromCurrentAlpha ? graphic.Color.A : 0f, 1f) { }

    public FadeOutProcess(float duration, IColored graphic, float endAlpha) : this(duration, graphic, 0f, endAlpha) { }

    public FadeOutProcess(float duration, IColored graphic, float startAlpha, float endAlpha)
        : base(duration, graphic, startAlpha, endAlpha) { }

    /// <summary>
    /// The last argument's type picks the overload: 0.5f, true means end at 0.5 from the current
    /// alpha, while 0.5f, 1f means start at 0.5.
    /// </summary>
    public FadeOutProcess(float duration, IColored graphic, float endAlpha, bool fromCurrentAlpha)
        : this(duration, graphic, fromCurrentAlpha ? graphic.Color.A : 0f, endAlpha) { }
}
