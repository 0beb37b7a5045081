using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// One finger on the screen, from the frame it goes down to the frame it is lifted. The same record
/// is handed to every event of that touch; it is recycled once the touch is over, so keep the index,
/// not the record, if you need to remember a finger.
/// </summary>
public sealed class Finger
{
    internal IPointerSource? Source;
    internal int PointerId;
    internal bool Seen;
    internal FingerInput? Owner;
    /// <summary>Bumped each time the record starts a new touch.</summary>
    internal int Generation;

    /// <summary>The pointer's id as its source reports it (the mouse is 0).</summary>
    public int Index { get; internal set; }

    /// <summary>Where the finger is this frame, in window pixels (origin top left, y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger was last frame (the same as <see cref="ScreenPosition"/> on the frame it went down).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement since last frame, in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Movement since the finger went down, in pixels.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;

    /// <summary>The farthest the finger has been from where it went down, in pixels.</summary>
    public float MaxDistanceFromStart { get; internal set; }

    /// <summary>Seconds of real time since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>True while the finger touches the screen (false on the frame it is lifted).</summary>
    public bool Set { get; internal set; }

    /// <summary>Whether it touched the screen last frame.</summary>
    public bool LastSet { get; internal set; }

    /// <summary>True on the frame the finger went down.</summary>
    public bool Down => Set && !LastSet;

    /// <summary>True on the frame the finger was lifted.</summary>
    public bool Up => !Set && LastSet;

    /// <summary>True on the frame a short, nearly still touch was lifted.</summary>
    public bool Tap { get; internal set; }

    /// <summary>The finger went down over an interface element.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>The finger is over an interface element this frame.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>The world point under the finger, <paramref name="distance"/> units in front of the camera (the main camera when none is given).</summary>
    public Vector3 GetWorldPosition(float distance, Camera? camera = null) => ToWorld(ScreenPosition, distance, camera);

    public Vector3 GetLastWorldPosition(float distance, Camera? camera = null) => ToWorld(LastScreenPosition, distance, camera);

    public Vector3 GetStartWorldPosition(float distance, Camera? camera = null) => ToWorld(StartScreenPosition, distance, camera);

    /// <summary>World movement since last frame at the given distance from the camera.</summary>
    public Vector3 GetWorldDelta(float distance, Camera? camera = null)
        => GetWorldPosition(distance, camera) - GetLastWorldPosition(distance, camera);

    private Vector3 ToWorld(Vector2 screen, float distance, Camera? camera)
    {
        var cam = CameraLookup.Find(camera);
        if (cam is null)
        {
            Owner?.ReportMissingCamera();
            return new Vector3(screen, distance);
        }
        return cam.ScreenToWorldPoint(new Vector3(screen, distance));
    }

    public override string ToString() => $"Finger {Index} at {ScreenPosition} (age {Age:0.00} s)";

    internal void Begin(IPointerSource source, int id, Vector2 position)
    {
        Generation++;
        Source = source;
        PointerId = id;
        Index = id;
        ScreenPosition = LastScreenPosition = StartScreenPosition = position;
        MaxDistanceFromStart = 0;
        Age = 0;
        Set = true;
        LastSet = false;
        Tap = false;
        StartedOverGui = IsOverGui = false;
    }
}
