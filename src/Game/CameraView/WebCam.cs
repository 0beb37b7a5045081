using Engine;
using Engine.CameraDevices;
using Engine.UI;

/// <summary>
/// A camera view for any canvas: a start/stop button, a switch-camera button and a label with the
/// chosen device's name. The first two devices are turned upright as the HUD's overlay is.
/// </summary>
public class WebCam : Behaviour
{
    public const string StartText = "Start Camera";
    public const string StopText = "Stop Camera";

    public RawImage? display;
    public Label? startStopText;
    public Label? debug;

    [NonSerialized] public int currentCamIndex;
    [NonSerialized] public WebCamTexture? tex;

    public void StartStopCam_Clicked()
    {
        if (tex is not null)
        {
            StopWebCam();
            if (startStopText.IsAlive()) startStopText.Text = StartText;
            return;
        }
        var devices = WebCam_Devices();
        if (currentCamIndex < 0 || currentCamIndex >= devices.Count) return;
        var device = devices[currentCamIndex];
        if (Brevanto.CameraOrientation.ForDevice(currentCamIndex, device) is { } euler)
        {
            if (display.IsAlive()) display.Transform.LocalEulerAngles = euler;
            if (debug.IsAlive()) debug.Text = "device.name + " + device.Name;
        }
        tex = new WebCamTexture(device.Name);
        if (display.IsAlive()) display.Texture = tex.Texture;
        tex.Play();
        if (startStopText.IsAlive()) startStopText.Text = StopText;
    }

    public void StopWebCam()
    {
        if (display.IsAlive()) display.Texture = null;
        tex?.Stop();
        tex = null;
    }

    public void SwapCam_Clicked()
    {
        var devices = WebCam_Devices();
        if (devices.Count == 0) return;
        currentCamIndex = (currentCamIndex + 1) % devices.Count;
        if (tex is null) return;
        StopWebCam();
        StartStopCam_Clicked();
    }

    protected override void OnDisable()
    {
        // the device is not kept open behind a hidden view
        if (tex is null) return;
        StopWebCam();
        if (startStopText.IsAlive()) startStopText.Text = StartText;
    }

    private static IReadOnlyList<WebCamDevice> WebCam_Devices() => WebCamTexture.Devices;
}
