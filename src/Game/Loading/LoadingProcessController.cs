using System.Globalization;
using Engine;
using Engine.UI;
using Mosk.Base;

/// <summary>
/// A loading bar drawn by the width of its rectangle, with an optional "Loading : N%" label; runs
/// <see cref="EndLoading"/> once when it is full.
/// </summary>
public class LoadingProcessController : ProcessController
{
    public UIRect? rect;
    public Label? txtProcessing;
    public float timeDelayEndLoad;
    [NonSerialized] public Action? EndLoading;

    public float CurrentPercent => currentValue;

    protected override void Awake()
    {
        if (rect.IsAlive()) maxValue = rect.Rect.Z;
        SetValue(0f);
    }

    protected override void OnUpdateValue(float value)
    {
        if (txtProcessing.IsAlive())
        {
            int percent = maxValue > 0f ? (int)(value / maxValue * 100f) : 0;
            txtProcessing.Text = "Loading : " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (rect.IsAlive()) rect.SetSizeWithCurrentAnchors(0, value);
        if (value == maxValue && EndLoading is { } end)
        {
            EndLoading = null;
            end();
        }
    }

    public void SetPercent(float percent) => EditValue(maxValue * percent, null);

    public void Reset()
    {
        GameObject.SetActive(true);
        SetValue(0f);
    }

    protected override void OnDisable() => SetValue(0f);
}
