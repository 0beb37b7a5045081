using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// Keeps the camera preview in a corner of the play area (below the HUD band, above the banner's
/// strip) where it covers none of the level's play elements: in a wide window beside the play
/// column, else the first clear corner, else the one that covers least. Re-placed when it shows,
/// when the window changes shape and when another level starts.
/// </summary>
public class PreviewDock : Behaviour
{
    /// <summary>Reference pixels of the HUD band at the top and of the banner's strip at the bottom.</summary>
    public float bandTop = 220f, bandBottom = 170f, margin = 24f;

    [NonSerialized] private UIRect? _rect;
    [NonSerialized] private int _width, _height;
    [NonSerialized] private LevelManager? _placedFor;
    [NonSerialized] private readonly List<Bounds> _elements = new();

    protected override void OnEnable()
    {
        _rect = GetComponent<UIRect>();
        Place();
    }

    protected override void LateUpdate()
    {
        var screen = (GameObject.World ?? World.Current).Screen;
        var level = GameManager.Instance?.levelManager;
        if (screen.Width != _width || screen.Height != _height || !ReferenceEquals(level, _placedFor)) Place();
    }

    /// <summary>Chooses the corner now.</summary>
    public void Place()
    {
        var world = GameObject.World ?? World.Current;
        (_width, _height) = (world.Screen.Width, world.Screen.Height);
        var level = GameManager.Instance?.levelManager;
        _placedFor = level;
        if (!_rect.IsAlive() || _width <= 0 || _height <= 0) return;

        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float top = bandTop * scale + margin * scale, bottom = _height - (bandBottom + margin) * scale, edge = margin * scale;
        _elements.Clear();
        var camera = Camera.Main;
        if (level.IsAlive() && camera is not null) PlayElements.Collect(level.GameObject, _elements);

        Vector4 best = default;
        float least = float.MaxValue;
        // bottom-left, bottom-right, top-left, top-right
        for (int corner = 0; corner < 4 && least > 0f; corner++)
        {
            var size = new Vector2(_rect.ScreenRect.Z, _rect.ScreenRect.W);
            float x = corner % 2 == 0 ? edge : _width - edge - size.X;
            float y = corner < 2 ? bottom - size.Y : top;
            var spot = new Vector4(x, y, size.X, size.Y);
            float covered = Covered(spot, camera);
            if (covered < least) (least, best) = (covered, spot);
        }
        MoveTo(best);
    }

    private float Covered(Vector4 spot, Camera? camera)
    {
        if (camera is null) return 0f;
        float area = 0f;
        foreach (var box in _elements)
        {
            var e = PlayElements.ToScreen(camera, box);
            float w = MathF.Min(spot.X + spot.Z, e.X + e.Z) - MathF.Max(spot.X, e.X);
            float h = MathF.Min(spot.Y + spot.W, e.Y + e.W) - MathF.Max(spot.Y, e.Y);
            if (w > 0 && h > 0) area += w * h;
        }
        return area;
    }

    private void MoveTo(Vector4 spot)
    {
        var now = _rect!.ScreenRect;
        _rect.ScreenPosition += new Vector2(spot.X - now.X, spot.Y - now.Y);
    }
}
