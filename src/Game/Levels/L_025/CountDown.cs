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

    public TextRenderer? txtCount;

    protected override Task OnExecuting(CancellationToken token) => StartCountdown(token);

    protected async Task StartCountdown(CancellationToken token)
    {
        var label = Require(txtCount, nameof(txtCount));
        for (int i = 3; i >= 1; i--)
        {
            label.Text = Digits[i];
            await FrameTasks.Delay(StepMs, token);
        }
        label.Text = StartText;
        await FrameTasks.Delay(StepMs, token);
    }
}
