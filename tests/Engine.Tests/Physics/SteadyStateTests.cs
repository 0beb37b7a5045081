/*
 * Checks that physics frames stop allocating managed memory once a scene has run for a while. Both
 * tests build a scene inside a headless host, run warm-up frames, then measure a second stretch of
 * frames. A counter component on one of the touched bodies shows that contacts were still being
 * reported during the run, so a quiet scene cannot pass by doing nothing.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>
    /// One count serves both callbacks, so the same component works on a solid body and on a
    /// trigger.
    /// </summary>
    private sealed class StayCounter : Behaviour, ICollisionListener2D, ITriggerListener2D
    {
        public int Stays;
        public void OnCollisionStay2D(Collision2D c) => Stays++;
        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void Frames_with_resting_bodies_a_moving_kinematic_body_and_a_dragging_finger_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var (counter, crate) = host.Run(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            var floor = Box("Floor", Vector2.Zero, new Vector2(20, 1));
            for (int i = 0; i < 8; i++) Ball("Ball" + i, new Vector2(-6 + 1.5f * i, 1));
            Ball("Sweeper", new Vector2(0, 6), type: RigidbodyType2D.Kinematic).Velocity = new Vector2(0.2f, 0);
            new GameObject("Selector").AddComponent<SelectByFinger>();
            var c = Box("Crate", new Vector2(0, 3), Vector2.One).GameObject;
            c.AddComponent<FingerSelectable>();
            c.AddComponent<DragTranslate>();
            return (floor.GameObject.AddComponent<StayCounter>(), c);
        });
        host.FingerDown(new Vector3(0, 3, 0));
        var start = host.WorldToScreen(new Vector3(0, 3, 0));
        var pointers = host.Pointers();
        // Warm-up lets bodies settle and first-use allocations happen before anything is measured.
        // The finger sweeps 0 to 19 pixels right of its start; 179 % 20 is 19, so the measured
        // loop, starting again at 0, carries on the same cycle without a new kind of jump.
        for (int i = 0; i < 180; i++) { pointers.Move(0, start + new Vector2(i % 20, 0)); host.Frames(1); }

        // count the frames that allocate at all: a steady loop has none (the runtime itself may allocate once in a while)
        var allocatingFrames = new List<int>(120);
        for (int i = 0; i < 120; i++)
        {
            // The byte count covers this thread alone. It is read before the pointer moves, so
            // input handling is charged to the frame too, while the Add below comes after the
            // second reading and is charged to none.
            long before = GC.GetAllocatedBytesForCurrentThread();
            pointers.Move(0, start + new Vector2(i % 20, 0));
            host.Frames(1);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames.Add(i);
        }

        Assert.True(counter.Stays > 100, "the resting contacts are still reported");
        // Proves the finger really caught the crate; otherwise the drag path would not have been
        // measured.
        Assert.True(crate.GetComponent<FingerSelectable>()!.IsSelected);
        Assert.True(allocatingFrames.Count <= 2, $"frames that allocated: {string.Join(", ", allocatingFrames)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_sliding_through_what_it_meets_without_the_solver_allocates_nothing(bool fullContacts)
    {
        // a circle and an edge make Aether's own overlap test allocate; the trigger and the wall are met only by the kinematic pass
        using var host = new HeadlessHost();
        var counter = host.Run(() =>
        {
            // The sweeper starts at x = -1, inside a box reaching from -2 to 2, and creeps at
            // 0.01, so it neither enters nor leaves while frames are measured. With full contacts
            // the box and rail are solid, without them both are triggers.
            var sweeper = Ball("Sweeper", new Vector2(-1, 0), type: RigidbodyType2D.Kinematic);
            sweeper.UseFullKinematicContacts = fullContacts;
            sweeper.Velocity = new Vector2(0.01f, 0);
            var met = fullContacts ? Box("Wall", Vector2.Zero, new Vector2(4, 4)) : Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
            var edge = new GameObject("Rail").AddComponent<EdgeCollider2D>();
            edge.Points = new[] { new Vector2(-3, 0), new Vector2(3, 0) };
            edge.IsTrigger = !fullContacts;
            return met.GameObject.AddComponent<StayCounter>();
        });
        host.Frames(30);
        var physics = host.Run(() => counter.GameObject.World!.Module<PhysicsWorld2D>());
        int steps = physics.StepCount, stays = counter.Stays;

        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Frames(60)));
        Assert.True(physics.StepCount - steps >= 30);
        // One stay is due per physics step, not per frame, so the check holds however many steps
        // the frames bring. The rail has no counter and adds nothing.
        Assert.Equal(physics.StepCount - steps, counter.Stays - stays);
    }
}
