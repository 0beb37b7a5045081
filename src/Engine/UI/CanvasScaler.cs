using System.Numerics;

namespace Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend the width ratio and the height ratio by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the whole reference area is always on screen, with room to spare one way.</summary>
    Expand,
    /// <summary>The larger ratio: the reference area always covers the screen, cut off one way.</summary>
    Shrink,
}

/// <summary>
/// Scales a canvas with the window: the interface is laid out at <see cref="ReferenceResolution"/>
/// and scaled by a blend (in log space) of the width ratio and the height ratio, or so that the
/// reference area fits inside (<see cref="ScreenMatchMode.Expand"/>) or covers the screen.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private Vector2 referenceResolution = new(1080f, 1920f);
    [SerializeField] private ScreenMatchMode screenMatchMode;
    [SerializeField] private float matchWidthOrHeight = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 follows the width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Mathf.Clamp01(value);
    }

    public float ScaleFactor
    {
        get
        {
            var screen = GameObject.World?.Screen ?? World.Current.Screen;
            return ScaleFor(screen.Width, screen.Height, referenceResolution, screenMatchMode, matchWidthOrHeight);
        }
    }

    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, ScreenMatchMode mode, float match)
    {
        float w = MathF.Max(1, screenWidth) / MathF.Max(1f, reference.X);
        float h = MathF.Max(1, screenHeight) / MathF.Max(1f, reference.Y);
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => ScaleFor(screenWidth, screenHeight, reference, match),
        };
    }

    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        float rw = MathF.Max(1f, reference.X), rh = MathF.Max(1f, reference.Y);
        float logW = MathF.Log2(MathF.Max(1, screenWidth) / rw);
        float logH = MathF.Log2(MathF.Max(1, screenHeight) / rh);
        return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(match)));
    }
}
