using Brevanto;
using Engine;

namespace Games;

/// <summary>
/// Picks how many world units the camera fit shows for the screen's shape, so every phone and
/// tablet class sees the whole safe area (10 × 18 units). Runs at creation and on every resize.
/// </summary>
public sealed class CameraUnitAspectRatio : Behaviour
{
    public CameraFit? cameraFit;
    public float sizeDefault = 20f;
    public float size21_9 = 23.3f;
    public float size20_9 = 22.2f;
    public float size18_9 = 20f;
    public float size16_9 = 20f;
    public float size4_3 = 16f;
    public float size2_3 = 18f;
    public float sizeIphone11AndLater = 21.7f;

    private ScreenResizeHook? _resize;

    protected override void Awake() => CalculateCameraUnit();

    protected override void OnEnable() => (_resize ??= new ScreenResizeHook(CalculateCameraUnit)).Add(GameObject.World);

    protected override void OnDisable() => _resize?.Remove();

    public void SizeDefault(float value) => sizeDefault = value;

    /// <summary>Chooses the unit size for the screen's class and recomputes the camera fit.</summary>
    public void CalculateCameraUnit()
    {
        cameraFit ??= GetComponent<CameraFit>();
        if (cameraFit is null)
        {
            Log.Warning($"{this}: no camera fit to size.");
            return;
        }
        AspectRatio.GetAspectRatio(Screen.Width, Screen.Height, out var ratio);
        cameraFit.UnitsSize = ratio switch
        {
            (9, 16) => size16_9,
            (9, 18) or (18, 37) => size18_9,
            (18, 39) => sizeIphone11AndLater,
            (9, 20) => size20_9,
            (9, 21) => size21_9,
            (3, 4) => size4_3,
            (2, 3) => size2_3,
            _ => sizeDefault,
        };
        cameraFit.ComputeResolution();
    }
}
