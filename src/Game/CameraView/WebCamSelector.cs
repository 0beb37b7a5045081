using System.Numerics;
using Engine;
using Engine.CameraDevices;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Opens a camera by name when it starts ("Camera 1" unless another name is chosen), shows it, and
/// keeps an upright copy of its picture every frame. Computes the scale that fits the picture to
/// the screen's shape.
/// </summary>
public class WebCamSelector : Behaviour
{
    public RawImage? rawImage;
    public Label? Text;
    /// <summary>The device opened when the view starts.</summary>
    public string startDevice = "Camera 1";

    [NonSerialized] public WebCamTexture? _webcam;
    [NonSerialized] public Texture? _temp;

    protected override void Start()
    {
        // desktop cameras need no permission; a refused device simply delivers no picture
        SelectDevice(startDevice);
        if (rawImage.IsAlive() && _webcam is not null) rawImage.Texture = _webcam.Texture;
    }

    public void SelectDevice(string name)
    {
        Log.Info(" name + " + name);
        if (_webcam is not null)
        {
            _webcam.Stop();
            _webcam = null;
            _temp = null;
        }
        if (Text.IsAlive() && rawImage.IsAlive()) Text.Text = " vector " + rawImage.Transform.LocalRotation;
        _webcam = new WebCamTexture(name);
        _webcam.Play();
        _temp = new Texture("webcam copy", _webcam.Width, _webcam.Height);
        if (rawImage.IsAlive())
        {
            rawImage.Texture = _webcam.Texture;
            if (name == "Camera 0") rawImage.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
            else if (name == "Camera 1") rawImage.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
    }

    protected override void Update()
    {
        if (_webcam is null || _temp is null) return;
        var source = _webcam.Texture;
        if (_temp.Width != source.Width || _temp.Height != source.Height)
            _temp = new Texture("webcam copy", source.Width, source.Height);
        CopyUpright(source, _temp, _webcam.VideoVerticallyMirrored);
    }

    /// <summary>Copies the picture, turning it the right way up when it arrives upside down.</summary>
    public static void CopyUpright(Texture source, Texture target, bool verticallyMirrored)
    {
        int row = source.Width * 4;
        if (!verticallyMirrored) Buffer.BlockCopy(source.Pixels, 0, target.Pixels, 0, row * source.Height);
        else
            for (int y = 0; y < source.Height; y++)
                Buffer.BlockCopy(source.Pixels, y * row, target.Pixels, (source.Height - 1 - y) * row, row);
        target.MarkChanged();
    }

    /// <summary>The scale that fits the camera's picture to the screen's shape: (c / s, 1, 1) or (1, s / c, 1).</summary>
    public Vector3 CalcAspectRatioFixScale()
    {
        float w = _webcam?.Width ?? 1, h = _webcam?.Height ?? 1;
        return FixScale(w / h, Screen.Width / (float)Screen.Height);
    }

    public static Vector3 FixScale(float cameraAspect, float screenAspect)
        => cameraAspect < screenAspect ? new Vector3(cameraAspect / screenAspect, 1f, 1f) : new Vector3(1f, screenAspect / cameraAspect, 1f);

    protected override void OnDestroy()
    {
        _webcam?.Stop();
        _webcam = null;
    }
}
