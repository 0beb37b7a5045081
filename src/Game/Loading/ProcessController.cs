using Engine;

namespace Mosk.Base;

/// <summary>A progress value between 0 and <see cref="maxValue"/>, shown by <see cref="OnUpdateValue"/>.</summary>
public abstract class ProcessController : BehaviourController
{
    public float maxValue;
    public float currentValue;
    public float max = 1f;

    /// <summary>Sets the value (clamped to 0..<see cref="maxValue"/>) and shows it; a failure to show is logged.</summary>
    public void SetValue(float value)
    {
        currentValue = Clamp(value);
        try { OnUpdateValue(currentValue); }
        catch (Exception e) { Log.Error("Error SetValue Processing " + e.Message); }
    }

    /// <summary>As <see cref="SetValue"/>; <paramref name="OnCompleteProcessing"/> is not used.</summary>
    public void EditValue(float value, Action? OnCompleteProcessing)
    {
        currentValue = Clamp(value);
        try { OnUpdateValue(currentValue); }
        catch (Exception e) { Log.Error("Error EditValue Processing " + e.Message); }
    }

    private float Clamp(float value)
    {
        if (!(value > 0f)) return 0f;
        return value > maxValue ? maxValue : value;
    }

    protected abstract void OnUpdateValue(float value);
}
