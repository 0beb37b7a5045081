using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Bench;

/// <summary>
/// One physics step of 100 balls bouncing in a closed box: through the engine's physics (transform
/// sync, write-back, contact tracking and callbacks) against the same scene in Aether alone, in the
/// same run. Slow contacts lose their bounce, so left alone the balls come to rest within some
/// thousands of steps; each step gives one ball, in turn, its starting velocity back, the same in
/// both worlds, and the scene keeps moving however long the run. The cleanup checks that it did.
/// The engine leaves out continuous collision for pairs that move too little in a step to pass
/// through each other, which here is every pair; the second baseline is Aether alone doing the
/// same (its walls set to skip it), the first is Aether with it for every pair.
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
    private const float RestingSpeed = 1f;
    private World? _world;
    private AWorld? _aether, _aetherDiscrete;
    private readonly Rigidbody2D[] _bodies = new Rigidbody2D[Balls];
    private readonly nkast.Aether.Physics2D.Dynamics.Body[] _aetherBodies = new nkast.Aether.Physics2D.Dynamics.Body[Balls];
    private readonly nkast.Aether.Physics2D.Dynamics.Body[] _discreteBodies = new nkast.Aether.Physics2D.Dynamics.Body[Balls];
    private readonly Vector2[] _kicks = new Vector2[Balls];
    private int _engineKick, _aetherKick, _discreteKick;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var bounce = new PhysicsMaterial2D(0f, 1f);
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Time.FixedDeltaTime = 0.02f;
        _aether = new AWorld(AVector2.Zero);
        _aetherDiscrete = new AWorld(AVector2.Zero);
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
                foreach (var aether in new[] { _aether, _aetherDiscrete })
                {
                    var body = aether.CreateBody(new AVector2(pos.X, pos.Y), 0, BodyType.Static);
                    body.IgnoreCCD = aether == _aetherDiscrete;
                    var f = body.CreateRectangle(size.X, size.Y, 1, AVector2.Zero);
                    f.Restitution = 1;
                    f.Friction = 0;
                }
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
                _bodies[i] = rb;
                _kicks[i] = velocity;

                _aetherBodies[i] = AetherBall(_aether, pos, velocity);
                _discreteBodies[i] = AetherBall(_aetherDiscrete, pos, velocity);
            }
        }
        for (int i = 0; i < 50; i++) { EngineStep(); AetherStep(); AetherStepWithoutContinuous(); }
    }

    private static nkast.Aether.Physics2D.Dynamics.Body AetherBall(AWorld aether, Vector2 pos, Vector2 velocity)
    {
        var body = aether.CreateBody(new AVector2(pos.X, pos.Y), 0, BodyType.Dynamic);
        var f = body.CreateCircle(0.5f, 1f);
        f.Restitution = 1;
        f.Friction = 0;
        body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
        return body;
    }

    private static IEnumerable<(Vector2 pos, Vector2 size)> Walls() =>
    [
        (new Vector2(0, -10), new Vector2(22, 1)), (new Vector2(0, 10), new Vector2(22, 1)),
        (new Vector2(-10, 0), new Vector2(1, 22)), (new Vector2(10, 0), new Vector2(1, 22)),
    ];

    [Benchmark(Baseline = true)]
    public void AetherStep()
    {
        int i = _aetherKick;
        _aetherKick = (i + 1) % Balls;
        _aetherBodies[i].LinearVelocity = new AVector2(_kicks[i].X, _kicks[i].Y);
        _aether!.Step(0.02f);
    }

    [Benchmark]
    public void AetherStepWithoutContinuous()
    {
        int i = _discreteKick;
        _discreteKick = (i + 1) % Balls;
        _discreteBodies[i].LinearVelocity = new AVector2(_kicks[i].X, _kicks[i].Y);
        _aetherDiscrete!.Step(0.02f);
    }

    [Benchmark]
    public void EngineStep()
    {
        int i = _engineKick;
        _engineKick = (i + 1) % Balls;
        _bodies[i].Velocity = _kicks[i];
        _world!.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // a run that measured a scene at rest measured the wrong thing
        float engine = 0, aether = 0, discrete = 0;
        using (_world!.Enter())
            for (int i = 0; i < Balls; i++) engine += _bodies[i].Velocity.Length() / Balls;
        for (int i = 0; i < Balls; i++) aether += _aetherBodies[i].LinearVelocity.Length() / Balls;
        for (int i = 0; i < Balls; i++) discrete += _discreteBodies[i].LinearVelocity.Length() / Balls;
        Console.WriteLine($"// mean ball speed at the end: engine {engine:0.00}, Aether alone {aether:0.00}, without continuous collision {discrete:0.00}");
        _world.Dispose();
        if (engine < RestingSpeed || aether < RestingSpeed || discrete < RestingSpeed)
            throw new InvalidOperationException($"The balls came to rest (mean speed engine {engine:0.00}, Aether {aether:0.00}, Aether without continuous collision {discrete:0.00}).");
    }
}
