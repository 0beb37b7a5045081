using Engine;
using Engine.Rendering;
using Engine.Tasks;
using VisualFlow;

namespace Brevanto;

/// <summary>Counts "3", "2", "1", then "Start!" on a label, a second each; the label keeps "Start!".</summary>
public class CountDown : VisualAction
{
    public const string StartText = "Start!";
    public const int StepMs = 1000;

    private static readonly string[] Digits = ["0", "1", "2", "3"];
    // everything the count shows, made ready with its first step so the later steps allocate nothing
    private static readonly string Shown = string.Concat(Digits) + StartText;

    public TextRenderer? txtCount;

    // the count runs as one frame wait that moves the label on, so its seconds allocate nothing
    private TextRenderer? _label;
    private int _step;
    private double _nextStepAt;
    private Func<bool>? _tick;

    protected override Task OnExecuting(CancellationToken token) => StartCountdown(token);

    protected Task StartCountdown(CancellationToken token)
    {
        _label = Require(txtCount, nameof(txtCount));
        if (_label.WarmGlyphs.Length == 0) _label.WarmGlyphs = Shown;
        _step = 3;
        _label.Text = Digits[_step];
        _nextStepAt = World.Current.Time.Time + StepMs / 1000.0;
        return FrameTasks.WaitUntil(_tick ??= Tick, token);
    }

    /// <summary>True once "Start!" has shown for its second.</summary>
    private bool Tick()
    {
        var time = World.Current.Time.Time;
        if (time < _nextStepAt - 1e-6) return false;
        if (--_step < 0) return true;
        if (_label.IsAlive()) _label.Text = _step == 0 ? StartText : Digits[_step];
        _nextStepAt = time + StepMs / 1000.0;
        return false;
    }
}
