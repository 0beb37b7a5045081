using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Bench;

/// <summary>
/// One physics step of 100 balls bouncing without loss in a closed box: through the engine's
/// physics (transform sync, write-back, contact tracking and callbacks) against the same scene in
/// Aether alone, in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private sealed class Counter : Behaviour, ICollisionListener2D
    {
        public int Contacts;
        public void OnCollisionEnter2D(Collision2D c) => Contacts++;
    }

    private const int Balls = 100;
    private World? _world;
    private AWorld? _aether;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var bounce = new PhysicsMaterial2D(0f, 1f);
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Time.FixedDeltaTime = 0.02f;
        _aether = new AWorld(AVector2.Zero);
        using (_world.Enter())
        {
            Physics2D.Gravity = Vector2.Zero;
            foreach (var (pos, size) in Walls())
            {
                var wall = new GameObject("Wall");
                wall.Transform.Position = new Vector3(pos, 0);
                var box = wall.AddComponent<BoxCollider2D>();
                box.Size = size;
                box.SharedMaterial = bounce;
                var body = _aether.CreateBody(new AVector2(pos.X, pos.Y), 0, BodyType.Static);
                var f = body.CreateRectangle(size.X, size.Y, 1, AVector2.Zero);
                f.Restitution = 1;
                f.Friction = 0;
            }
            for (int i = 0; i < Balls; i++)
            {
                var pos = new Vector2(-8 + 1.6f * (i % 10), -8 + 1.6f * (i / 10));
                var velocity = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 10 - 5);
                var ball = new GameObject("Ball");
                ball.Transform.Position = new Vector3(pos, 0);
                var rb = ball.AddComponent<Rigidbody2D>();
                rb.Drag = 0;
                rb.AngularDrag = 0;
                var circle = ball.AddComponent<CircleCollider2D>();
                circle.Radius = 0.5f;
                circle.SharedMaterial = bounce;
                ball.AddComponent<Counter>();
                rb.Velocity = velocity;

                var body = _aether.CreateBody(new AVector2(pos.X, pos.Y), 0, BodyType.Dynamic);
                var f = body.CreateCircle(0.5f, 1f);
                f.Restitution = 1;
                f.Friction = 0;
                body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
            }
        }
        for (int i = 0; i < 50; i++) { EngineStep(); AetherStep(); }
    }

    private static IEnumerable<(Vector2 pos, Vector2 size)> Walls() =>
    [
        (new Vector2(0, -10), new Vector2(22, 1)), (new Vector2(0, 10), new Vector2(22, 1)),
        (new Vector2(-10, 0), new Vector2(1, 22)), (new Vector2(10, 0), new Vector2(1, 22)),
    ];

    [Benchmark(Baseline = true)]
    public void AetherStep() => _aether!.Step(0.02f);

    [Benchmark]
    public void EngineStep() => _world!.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();
}
