using Engine;

namespace VisualFlow;

/// <summary>
/// True when every listed transform stands upright: its angle about the screen axis, rounded to a
/// whole degree, is 0 (at most half a degree; just below 360 is not upright). <see cref="count"/>
/// receives the number that are.
/// </summary>
public class IsGameObjectRotation : VisualCondition
{
    /// <summary>Slack for the float noise of reading an angle back from a rotation.</summary>
    private const float AngleSlack = 1e-3f;

    public List<Transform?> transforms = new();

    [NonSerialized] public int count;

    public override bool Check()
    {
        int upright = 0;
        foreach (var t in transforms)
            if (t.IsAlive() && IsUpright(t.EulerAngles.Z)) upright++;
        count = upright;
        return count == transforms.Count;
    }

    /// <summary>Rounding half to even, |z| rounds to 0 exactly when |z| ≤ 0.5.</summary>
    public static bool IsUpright(float zDegrees) => MathF.Abs(zDegrees) <= 0.5f + AngleSlack;
}
