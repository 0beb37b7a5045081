using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Moves its object with a finger's screen movement, converted to the world through its camera, so
/// the object stays under the finger. With a selectable (its own, or one above it) only the finger
/// that selected it moves it, and only while it is selected; without one every finger on the screen does.
/// </summary>
public class DragTranslate : Behaviour
{
    [SerializeField] private Camera? camera;
    [SerializeField] private FingerSelectable? requiredSelectable;
    [SerializeField] private bool ignoreStartedOverGui = true;
    [SerializeField] private float sensitivity = 1f;

    /// <summary>The camera setting; when unset the main camera converts.</summary>
    public Camera? Camera { get => camera; set => camera = value; }

    public FingerSelectable? RequiredSelectable { get => requiredSelectable; set => requiredSelectable = value; }

    public bool IgnoreStartedOverGui { get => ignoreStartedOverGui; set => ignoreStartedOverGui = value; }

    /// <summary>How far the object moves per pixel of finger movement (1 = it stays under the finger).</summary>
    public float Sensitivity { get => sensitivity; set => sensitivity = value; }

    protected override void Awake()
    {
        if (requiredSelectable is null || !requiredSelectable.IsAlive())
            requiredSelectable = GetComponentInParent<FingerSelectable>();
    }

    /// <summary>The movement step: follows the finger for this frame.</summary>
    protected override void Update()
    {
        var delta = FingerDelta();
        if (delta == Vector2.Zero) return;
        var cam = CameraLookup.Find(camera);
        if (cam is null) return;
        var t = Transform;
        var screen = cam.WorldToScreenPoint(t.Position);
        screen += new Vector3(delta * sensitivity, 0);
        t.Position = cam.ScreenToWorldPoint(screen);
    }

    /// <summary>The screen movement this frame of the fingers that drive the object (their average).</summary>
    protected Vector2 FingerDelta()
    {
        var selectable = requiredSelectable;
        if (selectable is not null)
        {
            if (!selectable.IsAlive() || !selectable.IsSelected) return Vector2.Zero;
            var f = selectable.SelectingFinger;
            if (f is null || (ignoreStartedOverGui && f.StartedOverGui)) return Vector2.Zero;
            return f.ScreenDelta;
        }
        var sum = Vector2.Zero;
        int count = 0;
        foreach (var f in Fingers.All)
        {
            if (ignoreStartedOverGui && f.StartedOverGui) continue;
            sum += f.ScreenDelta;
            count++;
        }
        return count == 0 ? Vector2.Zero : sum / count;
    }
}
