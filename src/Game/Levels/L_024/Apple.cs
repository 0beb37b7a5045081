/*
 * Ends the level on the apple's first contact with one of two objects, recognised by name, and
 * reports the result to Level24Manager.
 */
using Engine;
using Engine.Physics;

namespace Brevanto;

/// <summary>The rolling apple of level 24: reaching the boy ("Man") wins, landing on "EndGround" loses.</summary>
public class Apple : Behaviour, ICollisionListener2D
{
    public const string ManName = "Man";
    public const string EndGroundName = "EndGround";

    public Level24Manager? _levelManager;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Null stands for any other contact, such as the track, and lets the apple roll on.
        bool? win = collision.GameObject.Name switch
        {
            ManName => true,
            EndGroundName => false,
            _ => null,
        };
        if (win is not { } outcome) return;
        if (_levelManager.IsAlive()) _levelManager.LevelEnd(outcome);
        else Log.Warning($"{GameObject.Name} reached {collision.GameObject.Name} but knows no level to end.");
        // Removed even when no manager is set.
        Destroy(GameObject);
    }
}
