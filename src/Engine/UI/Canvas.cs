using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space interface: it covers the whole window and draws its hierarchy over
/// the world, canvases with a higher <see cref="SortingOrder"/> on top. A canvas under another
/// canvas is drawn as part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private int sortingOrder;

    [NonSerialized] internal int RegistrationIndex;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Window pixels per canvas unit (from the scaler on the same object, else 1).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ScaleFactor : 1f;

    /// <summary>The canvas size in canvas units (reference pixels).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = GameObject.World?.Screen ?? World.Current.Screen;
            float k = ScaleFactor;
            return new Vector2(screen.Width / k, screen.Height / k);
        }
    }

    /// <summary>Whether this canvas draws on its own rather than inside a parent canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public UIFrame RootFrame()
    {
        var screen = GameObject.World?.Screen ?? World.Current.Screen;
        float k = ScaleFactor;
        return UIFrame.ForCanvas(new Vector2(screen.Width / k, screen.Height / k), k, screen.Width, screen.Height);
    }

    protected override void OnEnable() => World.Current.Module<UIModule>().Register(this);
    protected override void OnDisable() => World.Current.Module<UIModule>().Unregister(this);
}
