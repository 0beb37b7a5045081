using Engine;
using Engine.Physics;

namespace Brevanto;

/// <summary>
/// The basket's inside (a trigger): when the ball drops in, the marker object shows (the script
/// waits for it) and the catch is heard. Anything else falling in is ignored.
/// </summary>
public class Level12Basket : Behaviour, ITriggerListener2D
{
    public GameObject? _ball;
    public GameObject? _caught;
    public string _soundName = "Correct";

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!_ball.IsAlive() || other.GameObject != _ball) return;
        if (!_caught.IsAlive())
        {
            Log.Error($"{Name}: Level12Basket has no marker to show the catch.");
            return;
        }
        if (_caught.ActiveSelf) return;
        _caught.SetActive(true);
        AudioManager.Instance?.PlaySoundEffect(_soundName);
    }
}
