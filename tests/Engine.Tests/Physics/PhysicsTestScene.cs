/*
 * Supplies the scene pieces and the callback recorder that the physics tests share. Box and Ball
 * create game objects in the current world, so the tests call them inside host.Run. A ContactLog
 * added to such an object then writes down its callbacks as the host steps, for the test to count
 * or search afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records every contact and trigger callback its object receives.</summary>
internal sealed class ContactLog : Behaviour, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>
    /// Entries are "kind:name" in order of arrival, with the name of the other object, as in
    /// "enter:Floor" or "trigger-exit:Zone".
    /// </summary>
    public readonly List<string> Events = new();
    public Collision2D? LastEnter;
    public Vector2 EnterNormal;
    public Vector2 EnterRelativeVelocity;
    public Action<Collision2D>? OnEnter;

    public int Count(string what) => Events.Count(e => e == what);

    public void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("enter:" + c.GameObject.Name);
        LastEnter = c;
        // The normal is taken during the callback, and stays zero if the collision carries no
        // contact point.
        EnterNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : default;
        EnterRelativeVelocity = c.RelativeVelocity;
        // Runs last, so the entry is already recorded if the hook destroys either object.
        OnEnter?.Invoke(c);
    }

    public void OnCollisionStay2D(Collision2D c) => Events.Add("stay:" + c.GameObject.Name);
    public void OnCollisionExit2D(Collision2D c) => Events.Add("exit:" + c.GameObject.Name);
    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger-enter:" + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Events.Add("trigger-stay:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger-exit:" + other.Name);
}

internal static class PhysicsTestScene
{
    /// <summary>
    /// Adds no rigidbody, so the box acts as fixed scenery unless the caller attaches one.
    /// </summary>
    public static BoxCollider2D Box(string name, Vector2 position, Vector2 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static Rigidbody2D Ball(string name, Vector2 position, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static float Y(this Component c) => c.Transform.Position.Y;
}
