using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis. <see cref="OrthographicSize"/> is half the
/// visible height in world units; the width follows the window's aspect ratio.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize = 10f;
    public Color BackgroundColor = Color.FromHex("#BDE0FE");
    /// <summary>Cameras draw in ascending depth; the lowest-depth enabled camera is the main one.</summary>
    public float Depth;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main => World.Current.Statics<CameraSet>().Main;

    public float Aspect
    {
        get
        {
            var screen = ScreenOf();
            return (float)screen.Width / Math.Max(1, screen.Height);
        }
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World units to window pixels (origin top left, y down).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var screen = ScreenOf();
            float ppu = screen.Height / (2f * OrthographicSize);
            var p = Transform.Position;
            var rotZ = Transform.EulerAngles.Z * Mathf.Deg2Rad;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y)
                 * Matrix3x2.CreateRotation(-rotZ)
                 * Matrix3x2.CreateScale(ppu, -ppu)
                 * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
        }
    }

    /// <summary>Window pixels to world units; z is kept as the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(s.X, s.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenOf().Height / (2f * OrthographicSize);

    /// <summary>The visible rectangle of the world (for an unrotated camera), as a box at z = 0.</summary>
    public Bounds ViewBounds
    {
        get
        {
            var p = Transform.Position;
            return new Bounds(new Vector3(p.X, p.Y, 0), new Vector3(2f * HalfWidth, 2f * OrthographicSize, 0));
        }
    }

    // the camera's own world, so the conversions work from a resize handler outside a frame
    private ScreenInfo ScreenOf() => (OwnerOrNull?.World ?? World.Current).Screen;

    protected override void OnEnable()
    {
        World.Current.Statics<CameraSet>().Add(this);
        World.Current.Module<RenderSystem>();
    }

    protected override void OnDisable() => World.Current.Statics<CameraSet>().Remove(this);
}

/// <summary>The enabled cameras of a world.</summary>
public sealed class CameraSet
{
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.IsAlive() && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
}
