using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A cabled item that follows a finger-driven object, kept inside its rectangle; it also notes
/// when its body touches an obstacle (an object tagged "Block").
/// </summary>
public class FridgeItem : Behaviour, ICollisionListener2D
{
    public Transform? finger;
    public float minX = -4.5f;
    public float maxX = 4.5f;
    public float minY = -6f;
    public float maxY = 5f;
    public bool isCollidingWithBlock;

    /// <summary>Moves to the finger-driven object, clamped to the rectangle, at depth 0.</summary>
    public void DragUpdate()
    {
        if (!finger.IsAlive()) return;
        var p = finger.Position;
        Transform.Position = new Vector3(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY), 0f);
    }

    public void DragEnd() => Log.Info("DragEnd --- -DragEnd ");

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(Brevanto.CheckCollision2D.BlockTag)) return;
        isCollidingWithBlock = true;
        Log.Info("Started colliding with Block");
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(Brevanto.CheckCollision2D.BlockTag)) isCollidingWithBlock = true;
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(Brevanto.CheckCollision2D.BlockTag)) return;
        isCollidingWithBlock = false;
        Log.Info("Stopped colliding with Block");
    }
}
