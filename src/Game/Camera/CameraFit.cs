using System.Numerics;
using Brevanto;
using Engine;
using Engine.Rendering;

/// <summary>
/// Sizes the orthographic camera on its object so that <see cref="UnitsSize"/> world units fill
/// the screen's height (portrait) or width (landscape), and records the nine anchor points of the
/// visible area. Recomputes whenever the window changes size.
/// </summary>
public sealed class CameraFit : Behaviour
{
    public enum Constraint { Landscape = 0, Portrait = 1 }

    private sealed class Holder { public CameraFit? Instance; }

    /// <summary>Colour of the visible area's outline while authoring.</summary>
    public Color wireColor = Color.White;
    public float UnitsSize = 20f;
    public Constraint constraint = Constraint.Portrait;
    public Camera? camera;
    public bool computeOnAwake = true;
    public float offsetUnit;
    /// <summary>
    /// Narrowest visible width in units: a window too narrow for the level's safe area widens the
    /// view (showing more height) instead of cutting the sides off. 0 turns it off.
    /// </summary>
    public float minVisibleWidth = 10f;

    private float _width, _height;
    private Vector3 _bl, _bc, _br, _ml, _mc, _mr, _tl, _tc, _tr;
    private ScreenResizeHook? _resize;

    /// <summary>The last created camera fit of the current world.</summary>
    public static CameraFit? Instance
    {
        get => World.Current.Statics<Holder>().Instance;
        private set => World.Current.Statics<Holder>().Instance = value;
    }

    public float Width => _width;
    public float Height => _height;
    public Vector3 BottomLeft => _bl;
    public Vector3 BottomCenter => _bc;
    public Vector3 BottomRight => _br;
    public Vector3 MiddleLeft => _ml;
    public Vector3 MiddleCenter => _mc;
    public Vector3 MiddleRight => _mr;
    public Vector3 TopLeft => _tl;
    public Vector3 TopCenter => _tc;
    public Vector3 TopRight => _tr;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        Instance = this;
        if (computeOnAwake) ComputeResolution();
    }

    protected override void OnEnable() => (_resize ??= new ScreenResizeHook(ComputeResolution)).Add(GameObject.World);

    protected override void OnDisable() => _resize?.Remove();

    /// <summary>Sizes the camera for the current screen and recomputes the anchors.</summary>
    public void ComputeResolution()
    {
        camera ??= GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"{this}: no camera on this object to fit.");
            return;
        }
        float aspect = camera.Aspect;
        float units = UnitsSize + offsetUnit;
        if (constraint == Constraint.Landscape) units /= aspect;
        float size = units / 2f;
        if (minVisibleWidth > 0 && 2f * size * aspect < minVisibleWidth * 0.9999f) size = minVisibleWidth / aspect / 2f;
        camera.OrthographicSize = size;

        _height = 2f * camera.OrthographicSize;
        _width = _height * aspect;
        var p = camera.Transform.Position;
        float left = p.X - _width / 2f, right = p.X + _width / 2f;
        float bottom = p.Y - _height / 2f, top = p.Y + _height / 2f;
        _bl = new Vector3(left, bottom, 0);
        _bc = new Vector3(p.X, bottom, 0);
        _br = new Vector3(right, bottom, 0);
        _ml = new Vector3(left, p.Y, 0);
        _mc = new Vector3(p.X, p.Y, 0);
        _mr = new Vector3(right, p.Y, 0);
        _tl = new Vector3(left, top, 0);
        _tc = new Vector3(p.X, top, 0);
        _tr = new Vector3(right, top, 0);
    }
}
