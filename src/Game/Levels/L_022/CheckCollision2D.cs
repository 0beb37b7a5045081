/*
 * Keeps one flag current from trigger enter and exit callbacks; DragFridgeItem reads it when the
 * finger lifts, and a true value turns a drop on a socket into an unplug.
 */
using Engine;
using Engine.Physics;

namespace Brevanto;

/// <summary>Says whether its object's trigger overlaps an obstacle (an object tagged "Block").</summary>
public class CheckCollision2D : Behaviour, ITriggerListener2D
{
    public const string BlockTag = "Block";

    public bool isCollidingWithBlock;

    protected override void Start() => isCollidingWithBlock = false;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Log.Info("collision + " + other.GameObject.Name);
        // Other triggers are logged but leave the flag as it was.
        if (!other.CompareTag(BlockTag)) return;
        isCollidingWithBlock = true;
        Log.Info("Started Trigger with Block");
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        Log.Info("collision + " + other.GameObject.Name);
        if (other.CompareTag(BlockTag)) isCollidingWithBlock = false;
    }
}
