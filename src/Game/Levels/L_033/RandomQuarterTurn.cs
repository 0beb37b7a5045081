using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Turns its object by a random whole number of quarter turns when it is created, never leaving it
/// upright: 90, 180 or 270 degrees about z, drawn from the world's seeded random.
/// </summary>
public class RandomQuarterTurn : Behaviour
{
    [NonSerialized] public int quarters;

    protected override void Awake()
    {
        var random = (GameObject.World ?? World.Current).Random;
        quarters = random.Range(1, 4);
        Transform.EulerAngles = new Vector3(0f, 0f, 90f * quarters);
    }
}
