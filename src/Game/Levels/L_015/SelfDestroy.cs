using Engine;

namespace Brevanto;

/// <summary>Destroys its object once <see cref="delay"/> seconds of game time have passed.</summary>
public class SelfDestroy : Behaviour
{
    public float delay = 1f;

    protected override void Update()
    {
        delay -= Time.DeltaTime;
        if (delay <= 0f) Destroy(GameObject);
    }
}
