using Brevanto;
using Engine;

namespace Game;

/// <summary>Adds extra units to the camera fit on its object for 3:4 screens (tablets). Runs at creation and on every resize.</summary>
public sealed class CameraRatioOffset : Behaviour
{
    public float offset21_9;
    public float offset18_9;
    public float offset16_9;
    /// <summary>16 units tall plus this is what a 3:4 screen shows; 2 makes room for the 18-unit safe area.</summary>
    public float offset4_3 = 2f;

    private ScreenResizeHook? _resize;

    protected override void Awake() => CalculateCameraUnitOffset();

    protected override void OnEnable() => (_resize ??= new ScreenResizeHook(CalculateCameraUnitOffset)).Add(GameObject.World);

    protected override void OnDisable() => _resize?.Remove();

    /// <summary>Chooses the offset for the screen's class and recomputes the camera fit.</summary>
    public void CalculateCameraUnitOffset()
    {
        var fit = GetComponent<CameraFit>();
        if (fit is null)
        {
            Log.Warning($"{this}: no camera fit on this object.");
            return;
        }
        AspectRatio.GetAspectRatio(Screen.Width, Screen.Height, out var ratio);
        fit.offsetUnit = ratio == (3, 4) ? offset4_3 : 0f;
        fit.ComputeResolution();
    }
}
