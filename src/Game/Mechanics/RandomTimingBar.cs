using Engine;

namespace Brevanto;

/// <summary>Puts its object at a random x between two bounds (both included) when it is created; y and z stay.</summary>
public class RandomTimingBar : Behaviour
{
    /// <summary>Steps of the uniform draw; fine enough that the bar shows no pattern.</summary>
    private const int Steps = 1 << 24;

    public float _minX = -3f;
    public float _maxX = 3f;

    protected override void Awake()
    {
        float share = World.Current.Random.Range(0, Steps + 1) / (float)Steps;
        var p = Transform.Position;
        p.X = _minX + (_maxX - _minX) * share;
        Transform.Position = p;
    }
}
