/*
 * Advances the physics by one fixed step and reports contacts to listeners. Step moves transform
 * changes and pending moves into the Aether bodies, decides which bodies need continuous
 * collision, runs the solver, writes results back to the transforms, then gathers touching pairs
 * and dispatches enter, stay and exit events. Pairs live in _pairs and _pairLookup from one step
 * to the next; a pair whose LastSeen is not the current _stepId has parted. SyncedVersion links
 * body and transform: a differing transform version means something else moved the object since
 * the last sync.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using NVector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    private enum ContactEvent { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>Two colliders in contact, tracked from the step they meet to the step they part.</summary>
    private sealed class ContactPair
    {
        /// <summary>
        /// The value from PairKey under which _pairLookup holds this pair, kept so that Dispatch
        /// can remove it.
        /// </summary>
        public long Key;
        public Collider2D A = null!;
        public Collider2D B = null!;
        /// <summary>
        /// Refreshed by Touch in each step the pair is seen, so an exit event still goes to the
        /// bodies of the last touch.
        /// </summary>
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public bool IsTrigger;
        /// <summary>
        /// Set when the pair is created and cleared by its first Dispatch, which reports enter
        /// instead of stay.
        /// </summary>
        public bool IsNew;
        public bool Ended;
        /// <summary>
        /// The _stepId of the last step in which the two touched.
        /// </summary>
        public int LastSeen;
        /// <summary>
        /// One record per side, since collider, normal and relative velocity are mirrored between
        /// the two.
        /// </summary>
        public readonly Collision2D ForA = new();
        public readonly Collision2D ForB = new();
    }

    private readonly Dictionary<long, ContactPair> _pairLookup = new();
    private readonly List<ContactPair> _pairs = new();
    /// <summary>
    /// Ended pairs wait here for reuse, so contacts that come and go need not allocate new records.
    /// </summary>
    private readonly List<ContactPair> _pairPool = new();
    private readonly List<(ContactEvent kind, ContactPair pair)> _events = new();
    private readonly List<ContactPair> _ended = new();
    private int _stepId;
    /// <summary>
    /// With _queryChild, passes the shape being tested to KinematicCandidate, since the query
    /// callback receives only the other fixture.
    /// </summary>
    private Fixture? _queryFixture;
    private int _queryChild;
    private QueryReportFixtureDelegate? _kinematicQuery;

    /// <summary>
    /// The order matters: the collision choice reads velocities that BeforeStep sets, and
    /// transforms are written back before Dispatch so that listeners see the positions after the
    /// step.
    /// </summary>
    private void Step()
    {
        float dt = World.Time.FixedDeltaTime * World.Time.TimeScale;
        // A time scale of 0 stops here, so a paused world neither moves nor sends stay events; the
        // negated test also catches NaN.
        if (!(dt > 0)) return;
        EnsureStructure();
        BeforeStep(dt);
        ChooseContinuousCollision(dt);
        _aether.Step(dt);
        StepCount++;
        AfterStep();
        CollectContacts();
        Dispatch();
    }

    /// <summary>
    /// Brings each body up to date with its transform and turns pending moves into velocities for
    /// the solver, then adds gravity.
    /// </summary>
    private void BeforeStep(float dt)
    {
        var g = Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            // AfterStep stores the version it leaves behind, so a difference here means the
            // transform was changed from elsewhere.
            bool moved = t.Version != rb.SyncedVersion;
            rb.Driven = false;
            rb.DrivenByTransform = false;
            // Taken and cleared before any branch, so a move request lasts for one step, even on a
            // body that cannot carry it out.
            var pendingPosition = rb.PendingPosition;
            var pendingRotation = rb.PendingRotation;
            rb.PendingPosition = null;
            rb.PendingRotation = null;

            if (!rb.Simulated || rb.BodyType == RigidbodyType2D.Static)
            {
                if (moved) Teleport(rb, body, t);
                rb.StepVelocity = default;
                continue;
            }

            if (rb.BodyType == RigidbodyType2D.Kinematic && moved && pendingPosition is null && pendingRotation is null)
            {
                // a kinematic body moved through its transform sweeps there during the step, so it pushes and meets what lies between
                Drive(rb, body, Flat(t.Position), ZAngle(t.Rotation), dt, byTransform: true);
            }
            else
            {
                // The jump comes first, so that a requested move starts from where the transform
                // was placed.
                if (moved) Teleport(rb, body, t);
                // The half not requested falls back to the body's present value, so a move alone
                // keeps the angle and a turn alone keeps the position. The requested rotation is
                // in degrees, the body's in radians.
                if (pendingPosition is not null || pendingRotation is not null)
                    Drive(rb, body, pendingPosition ?? ToNumerics(body.Position), pendingRotation.HasValue ? pendingRotation.Value * Mathf.Deg2Rad : body.Rotation, dt, byTransform: false);
            }

            // Gravity is added here so that GravityScale can differ per body: with gravity -9.81,
            // scale 2 and dt 0.02, the vertical speed changes by -0.3924. Sleeping bodies are left
            // out, as are driven ones, whose velocity must bring them exactly to their target.
            if (rb.BodyType == RigidbodyType2D.Dynamic && !rb.Driven && body.Awake && rb.GravityScale != 0f)
                body.LinearVelocity += ToAether(g * (rb.GravityScale * dt));
            // Recorded before the solver changes it, so that RelativeVelocity reports how the two
            // met, not how they bounced.
            rb.StepVelocity = ToNumerics(body.LinearVelocity);
        }
    }

    /// <summary>
    /// Continuous collision keeps a fast body from passing through another within a step. Aether
    /// works it out for every nearby pair with a kinematic or static side, and makes new copies of
    /// both shapes each time, even for a ball at rest on the ground. A static or kinematic body goes
    /// without it for the step while it and the fastest dynamic body together move less than half the
    /// thinnest shape of the pair could be: nothing can pass through anything then, and an overlap
    /// that deep at most is pushed back out the side it came in, as between two dynamic bodies.
    /// </summary>
    private void ChooseContinuousCollision(float dt)
    {
        // Infinity is neutral for the minimum: a body without solid shapes does not narrow the
        // limit.
        float fastest = 0f, thinnest = float.PositiveInfinity;
        bool anyDynamic = false;
        foreach (var rb in _bodies)
        {
            if (rb.BodyType != RigidbodyType2D.Dynamic || !rb.Simulated) continue;
            var body = rb.Body!;
            var (thickness, reach) = Extent(body);
            anyDynamic = true;
            thinnest = MathF.Min(thinnest, thickness);
            // A sleeping body adds no travel, but its thickness above still counts because others
            // can run into it.
            if (body.Awake) fastest = MathF.Max(fastest, Travel(body, reach, dt, rb));
        }
        // With no simulated dynamic body, the flags are left as they were.
        if (!anyDynamic) return;
        foreach (var rb in _bodies)
        {
            if (rb.BodyType == RigidbodyType2D.Dynamic || !rb.Simulated) continue;
            var body = rb.Body!;
            var (thickness, reach) = Extent(body);
            float travel = rb.BodyType == RigidbodyType2D.Kinematic ? Travel(body, reach, dt, null) : 0f;
            // If the thinnest shape is 0.4 thick the limit is 0.2: a dynamic body travelling 0.1
            // and a kinematic one travelling 0.05 go without, while 0.1 and 0.15 need it.
            SkipContinuous(body, travel + fastest < 0.5f * MathF.Min(thickness, thinnest));
        }
        // Colliders with a body of their own are not in _bodies and are treated as standing still,
        // so only the dynamic bodies' travel counts.
        foreach (var c in _colliders)
            if (c.OwnBody is { } own) SkipContinuous(own, fastest < 0.5f * MathF.Min(c.Thickness, thinnest));
    }

    /// <summary>How far any point of the body can go in the step, with what the forces on it add to its speed.</summary>
    private static float Travel(Body body, float reach, float dt, Rigidbody2D? forced)
    {
        // Speed and spin are added as if they pulled the same way, giving an upper estimate: speed
        // 3, turn 2, reach 0.5 and dt 0.02 give (3 + 1) * 0.02 = 0.08.
        float speed = body.LinearVelocity.Length(), turn = MathF.Abs(body.AngularVelocity);
        if (forced is not null)
        {
            // The force has not reached LinearVelocity yet, so its share is added here; the mass
            // test avoids dividing by zero.
            if (forced.PendingForce > 0f && body.Mass > 0f) speed += forced.PendingForce / body.Mass * dt;
            if (forced.PendingTorque > 0f && body.Inertia > 0f) turn += forced.PendingTorque / body.Inertia * dt;
        }
        return (speed + turn * reach) * dt;
    }

    private static void SkipContinuous(Body body, bool skip)
    {
        if (body.IgnoreCCD != skip) body.IgnoreCCD = skip;
    }

    /// <summary>
    /// Gives the smallest thickness and the largest reach among the body's solid shapes. Sensors
    /// are skipped because they stop nothing; a body with no solid shape yields infinite thickness
    /// and zero reach.
    /// </summary>
    private static (float thickness, float reach) Extent(Body body)
    {
        float thickness = float.PositiveInfinity, reach = 0f;
        foreach (var f in body.FixtureList)
        {
            if (f.Tag is not Collider2D c || f.IsSensor) continue;
            thickness = MathF.Min(thickness, c.Thickness);
            reach = MathF.Max(reach, c.Reach);
        }
        return (thickness, reach);
    }

    /// <summary>
    /// Puts the body where the transform is, without a sweep. Version and angle are stored so that
    /// the next step does not take this for a new move and WriteBack does not rewrite an unchanged
    /// rotation.
    /// </summary>
    private static void Teleport(Rigidbody2D rb, Body body, Transform t)
    {
        body.SetTransform(ToAether(Flat(t.Position)), ZAngle(t.Rotation));
        rb.LastBodyAngle = body.Rotation;
        rb.SyncedVersion = t.Version;
        body.Awake = true;
        // Bodies that rested against this one may have lost their support or been run into, so
        // they must not stay asleep.
        WakeTouching(body);
    }

    /// <summary>
    /// Sends the body to a target within one step by giving it the velocity that covers the
    /// distance: 0.1 units in a dt of 0.02 needs 5 units per second. The solver then meets what
    /// lies between.
    /// </summary>
    private static void Drive(Rigidbody2D rb, Body body, NVector2 target, float targetAngle, float dt, bool byTransform)
    {
        var from = ToNumerics(body.Position);
        var delta = target - from;
        // Takes the shorter way round, so going from 350 to 10 degrees turns by +20 and not by
        // -340.
        float turn = WrapAngle(targetAngle - body.Rotation);
        // beyond what the solver moves in one step the body jumps instead
        if (delta.Length() > nkast.Aether.Physics2D.Settings.MaxTranslation * 0.9f || MathF.Abs(turn) > nkast.Aether.Physics2D.Settings.MaxRotation * 0.9f)
        {
            body.SetTransform(ToAether(target), body.Rotation + turn);
            rb.LastBodyAngle = body.Rotation;
            rb.SyncedVersion = byTransform ? rb.Transform.Version : rb.SyncedVersion;
            if (!byTransform) WriteBack(rb, body);
            return;
        }
        // The body's real velocity is set aside because the sweep velocity holds for this step
        // only; AfterStep puts it back when Driven is set.
        rb.HeldVelocity = ToNumerics(body.LinearVelocity);
        rb.HeldAngularVelocity = body.AngularVelocity;
        body.LinearVelocity = ToAether(delta / dt);
        body.AngularVelocity = rb.FreezeRotation ? 0f : turn / dt;
        body.Awake = true;
        rb.Driven = true;
        rb.DrivenByTransform = byTransform;
    }

    /// <summary>
    /// Brings an angle difference into the range from -pi to pi. The remainder keeps its sign, so
    /// one correction is enough: 3.5 becomes 3.5 - 6.283 = -2.783.
    /// </summary>
    private static float WrapAngle(float radians)
    {
        radians %= MathF.Tau;
        if (radians > MathF.PI) radians -= MathF.Tau;
        else if (radians < -MathF.PI) radians += MathF.Tau;
        return radians;
    }

    /// <summary>
    /// Ends the step for each body: clears the force totals, gives driven bodies back their held
    /// velocity and copies the solved pose to the transform, except where the transform itself was
    /// the source.
    /// </summary>
    private void AfterStep()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            rb.PendingForce = rb.PendingTorque = 0f;
            if (rb.Driven)
            {
                body.LinearVelocity = ToAether(rb.HeldVelocity);
                body.AngularVelocity = rb.HeldAngularVelocity;
                rb.Driven = false;
                if (rb.DrivenByTransform)
                {
                    // the transform is where the body was sent; keep it exactly
                    rb.LastBodyAngle = body.Rotation;
                    rb.SyncedVersion = rb.Transform.Version;
                    continue;
                }
            }
            if (rb.Simulated && rb.BodyType != RigidbodyType2D.Static) WriteBack(rb, body);
        }
    }

    /// <summary>
    /// Copies position and rotation to the transform only where they differ, so a body at rest
    /// leaves its transform's version alone. The transform's z and its x and y angles are kept.
    /// </summary>
    private static void WriteBack(Rigidbody2D rb, Body body)
    {
        var t = rb.Transform;
        var p = body.Position;
        var tp = t.Position;
        if (p.X != tp.X || p.Y != tp.Y) t.Position = new Vector3(p.X, p.Y, tp.Z);
        // Compared with the last known body angle rather than with the transform, which avoids a
        // conversion through Euler angles when the body has not turned.
        if (body.Rotation != rb.LastBodyAngle)
        {
            var e = Rotations.ToEuler(t.Rotation);
            t.Rotation = Rotations.FromEuler(new Vector3(e.X, e.Y, body.Rotation * Mathf.Rad2Deg));
            rb.LastBodyAngle = body.Rotation;
        }
        // Stored after the writes above, which change the version themselves; otherwise the next
        // step would take them for a move from outside.
        rb.SyncedVersion = t.Version;
    }

    // ---- contacts ----

    private void CollectContacts()
    {
        // The new number makes every pair count as not seen until Touch marks it in this step.
        _stepId++;
        var head = _aether.ContactList;
        // The contact list is a ring whose head carries no contact, so the walk starts after it
        // and ends on coming back to it.
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ca == cb) continue;
            // One sensor is enough to make it a trigger overlap, which has no contact points.
            bool trigger = fa.IsSensor || fb.IsSensor;
            var pair = Touch(ca, cb, trigger);
            if (!trigger) AddManifold(pair, c, ca);
        }
        // Runs after the solver's contacts, so pairs already marked in this step are skipped
        // there.
        KinematicOverlaps();
    }

    /// <summary>
    /// The solver only pairs bodies when one is dynamic. Kinematic bodies still meet triggers, and
    /// with full kinematic contacts other static and kinematic bodies; those pairs are found here.
    /// </summary>
    private void KinematicOverlaps()
    {
        // Created once and kept, as passing the method directly would make a new delegate each
        // time.
        _kinematicQuery ??= KinematicCandidate;
        foreach (var rb in _bodies)
        {
            if (rb.BodyType != RigidbodyType2D.Kinematic || !rb.Simulated || rb.Body is null) continue;
            rb.Body.GetTransform(out ATransform xf);
            foreach (var f in rb.Body.FixtureList)
            {
                _queryFixture = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    _queryChild = child;
                    // the fixture's own copy of its box lags behind; take it from the shape where the body is
                    f.Shape.ComputeAABB(out var aabb, ref xf, child);
                    _aether.QueryAABB(_kinematicQuery, ref aabb);
                }
            }
        }
        _queryFixture = null;
    }

    /// <summary>
    /// Query callback for one fixture whose box meets the kinematic child's box. It filters the
    /// pair, tests the true shapes and records a touch. It returns true on every path because false
    /// would end the query early.
    /// </summary>
    private bool KinematicCandidate(Fixture other)
    {
        var f = _queryFixture!;
        var bodyA = f.Body;
        var bodyB = other.Body;
        // Pairs with a dynamic body are already covered by the solver's contact list.
        if (bodyA == bodyB || bodyB.BodyType == BodyType.Dynamic || !bodyB.Enabled) return true;
        if (f.Tag is not Collider2D ca || other.Tag is not Collider2D cb) return true;
        bool trigger = f.IsSensor || other.IsSensor;
        // Two solid colliders count only if at least one attached body asks for full kinematic
        // contacts; triggers need no such setting.
        if (!trigger && !(ca.Attached?.UseFullKinematicContacts ?? false) && !(cb.Attached?.UseFullKinematicContacts ?? false)) return true;
        // Both sides must accept the other's category, or the pair is ignored.
        if (((int)f.CollisionCategories & (int)other.CollidesWith) == 0 || ((int)other.CollisionCategories & (int)f.CollidesWith) == 0) return true;
        // Two kinematic bodies find each other from both sides, and a collider may have several
        // children; the first find in a step is enough.
        if (_pairLookup.TryGetValue(PairKey(ca, cb, trigger), out var known) && known.LastSeen == _stepId) return true;

        bodyA.GetTransform(out ATransform xfA);
        bodyB.GetTransform(out ATransform xfB);
        for (int childB = 0; childB < other.Shape.ChildCount; childB++)
        {
            if (!Overlap(ca, f, _queryChild, ref xfA, cb, other, childB, ref xfB)) continue;
            var pair = Touch(ca, cb, trigger);
            if (!trigger && pair.ForA.Points.Count == 0) AddApproximatePoint(pair, f, _queryChild, ref xfA, other, childB, ref xfB);
            break;
        }
        return true;
    }

    /// <summary>
    /// Whether two fixtures' children overlap, decided as Aether's own overlap test does, but from
    /// the distance proxies made with the fixtures: that test makes new ones, and with them new
    /// vertex arrays for circles and edges, on every call.
    /// </summary>
    private static bool Overlap(Collider2D ca, Fixture fa, int childA, ref ATransform xfA, Collider2D cb, Fixture fb, int childB, ref ATransform xfB)
    {
        var input = new DistanceInput
        {
            ProxyA = ca.ProxyOf(fa, childA),
            ProxyB = cb.ProxyOf(fb, childB),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        // A tiny tolerance instead of zero lets shapes that just touch count despite rounding. The
        // radii are included in the distance.
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    /// <summary>
    /// Packs both ids and the kind into one number, the same in either order: ids 5 and 3 as a
    /// trigger give 3 in the upper half and 5 * 2 + 1 = 11 in the lower. Solid and trigger contact
    /// between the same two colliders are thus tracked as separate pairs.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b, bool trigger)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | ((long)(uint)hi << 1) | (trigger ? 1L : 0L);
    }

    /// <summary>
    /// Finds or creates the pair for two colliders and marks it as seen. A is the collider with the
    /// lower Id, whatever order the caller used, so each side keeps its record over the pair's
    /// whole life.
    /// </summary>
    private ContactPair Touch(Collider2D a, Collider2D b, bool trigger)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = PairKey(a, b, trigger);
        if (!_pairLookup.TryGetValue(key, out var pair))
        {
            pair = RentPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = trigger;
            pair.IsNew = true;
            pair.Ended = false;
            // Differs from any current step number, so the block below also runs for a new or
            // reused pair.
            pair.LastSeen = -1;
            _pairLookup[key] = pair;
            _pairs.Add(pair);
        }
        // Runs once per step and pair: the first touch clears the old points, and further contacts
        // between the same colliders add to them.
        if (pair.LastSeen != _stepId)
        {
            pair.LastSeen = _stepId;
            pair.BodyA = a.Attached;
            pair.BodyB = b.Attached;
            pair.ForA.Points.Clear();
            pair.ForB.Points.Clear();
        }
        return pair;
    }

    private ContactPair RentPair()
    {
        if (_pairPool.Count == 0) return new ContactPair();
        var p = _pairPool[^1];
        _pairPool.RemoveAt(_pairPool.Count - 1);
        return p;
    }

    /// <summary>
    /// Copies the solver's contact points, at most two per manifold, to both sides of the pair with
    /// opposite normals.
    /// </summary>
    private static void AddManifold(ContactPair pair, Contact contact, Collider2D colliderOfFixtureA)
    {
        int count = contact.Manifold.PointCount;
        if (count == 0) return;
        contact.GetWorldManifold(out AVector2 normal, out var points);
        // the solver's normal points from fixture A to fixture B; each side sees it pointing at itself
        var n = ToNumerics(normal);
        var towardsA = colliderOfFixtureA == pair.A ? -n : n;
        for (int i = 0; i < count; i++)
        {
            var p = ToNumerics(points[i]);
            pair.ForA.Points.Add(new ContactPoint2D(p, towardsA));
            pair.ForB.Points.Add(new ContactPoint2D(p, -towardsA));
        }
    }

    /// <summary>
    /// Adds a single estimated point. Boxes spanning x from 0 to 2 and from 1 to 4 overlap from 1
    /// to 2, which puts the point at x = 1.5.
    /// </summary>
    private static void AddApproximatePoint(ContactPair pair, Fixture fa, int childA, ref ATransform xfA, Fixture fb, int childB, ref ATransform xfB)
    {
        // no manifold between bodies the solver does not pair: the middle of the overlap, normal between the centres
        fa.Shape.ComputeAABB(out var a, ref xfA, childA);
        fb.Shape.ComputeAABB(out var b, ref xfB, childB);
        var lo = new NVector2(MathF.Max(a.LowerBound.X, b.LowerBound.X), MathF.Max(a.LowerBound.Y, b.LowerBound.Y));
        var hi = new NVector2(MathF.Min(a.UpperBound.X, b.UpperBound.X), MathF.Min(a.UpperBound.Y, b.UpperBound.Y));
        var point = (lo + hi) * 0.5f;
        // The fixtures come in query order, which need not be the pair's order, so the centres are
        // swapped to match.
        bool aIsPairA = fa.Tag == pair.A;
        var centreA = ToNumerics(aIsPairA ? a.Center : b.Center);
        var centreB = ToNumerics(aIsPairA ? b.Center : a.Center);
        var d = centreA - centreB;
        // Coinciding centres have no direction to normalize, so the normal falls back to straight
        // up.
        var towardsA = d.LengthSquared() > 1e-12f ? NVector2.Normalize(d) : NVector2.UnitY;
        pair.ForA.Points.Add(new ContactPoint2D(point, towardsA));
        pair.ForB.Points.Add(new ContactPoint2D(point, -towardsA));
    }

    /// <summary>
    /// Sorts the pairs into enter, stay and exit, removes the ended ones, and only then calls
    /// listeners. Collecting the events first means no callback runs while _pairs is being walked
    /// or altered.
    /// </summary>
    private void Dispatch()
    {
        _events.Clear();
        _ended.Clear();
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            ContactEvent kind;
            if (pair.LastSeen != _stepId)
            {
                pair.Ended = true;
                _ended.Add(pair);
                kind = pair.IsTrigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
            }
            else if (pair.IsNew)
            {
                pair.IsNew = false;
                kind = pair.IsTrigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter;
            }
            else kind = pair.IsTrigger ? ContactEvent.TriggerStay : ContactEvent.CollisionStay;
            // Filled for exits as well: the points are those of the last touch, the velocities
            // those of this step.
            if (!pair.IsTrigger) FillCollisions(pair);
            _events.Add((kind, pair));
        }
        if (_ended.Count > 0)
        {
            // Removed from both collections before delivery, so that if the two meet in a later
            // step they form a new pair and get an enter event.
            _pairs.RemoveAll(static p => p.Ended);
            foreach (var p in _ended) _pairLookup.Remove(p.Key);
        }

        foreach (var (kind, pair) in _events)
        {
            Deliver(kind, pair.A, pair.BodyA, pair.B, pair.ForA);
            Deliver(kind, pair.B, pair.BodyB, pair.A, pair.ForB);
        }
        _events.Clear();
        // Recycled only after delivery, because the events still refer to these pairs. References
        // are dropped so that the pool does not keep colliders and bodies alive.
        foreach (var p in _ended)
        {
            p.A = p.B = null!;
            p.BodyA = p.BodyB = null;
            p.ForA.Points.Clear();
            p.ForB.Points.Clear();
            _pairPool.Add(p);
        }
        _ended.Clear();
    }

    /// <summary>
    /// Sets both records from their own side. A collider without a body counts as standing still:
    /// if A falls at (0, -5) onto such a B, A is told (0, 5) and B (0, -5).
    /// </summary>
    private static void FillCollisions(ContactPair pair)
    {
        var va = pair.BodyA?.StepVelocity ?? default;
        var vb = pair.BodyB?.StepVelocity ?? default;
        var forA = pair.ForA;
        forA.Collider = pair.B;
        forA.OtherCollider = pair.A;
        forA.Rigidbody = pair.BodyB;
        forA.OtherRigidbody = pair.BodyA;
        forA.RelativeVelocity = vb - va;
        var forB = pair.ForB;
        forB.Collider = pair.A;
        forB.OtherCollider = pair.B;
        forB.Rigidbody = pair.BodyA;
        forB.OtherRigidbody = pair.BodyB;
        forB.RelativeVelocity = va - vb;
    }

    /// <summary>
    /// Tells the collider's own object first, then its body's object if that is another one; the
    /// test prevents a double call when both are the same.
    /// </summary>
    private void Deliver(ContactEvent kind, Collider2D self, Rigidbody2D? body, Collider2D other, Collision2D collision)
    {
        var go = self.GameObject;
        DeliverTo(go, kind, other, collision);
        if (body is not null && body.GameObject != go) DeliverTo(body.GameObject, kind, other, collision);
    }

    private void DeliverTo(GameObject go, ContactEvent kind, Collider2D other, Collision2D collision)
    {
        // Checked at delivery, since an earlier callback in the same step may have switched the
        // object off.
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // An index loop that reads Count anew each time, so a callback that adds a component does
        // not break it as it would an enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.CollisionEnter: (b as ICollisionListener2D)?.OnCollisionEnter2D(collision); break;
                    case ContactEvent.CollisionStay: (b as ICollisionListener2D)?.OnCollisionStay2D(collision); break;
                    case ContactEvent.CollisionExit: (b as ICollisionListener2D)?.OnCollisionExit2D(collision); break;
                    case ContactEvent.TriggerEnter: (b as ITriggerListener2D)?.OnTriggerEnter2D(other); break;
                    case ContactEvent.TriggerStay: (b as ITriggerListener2D)?.OnTriggerStay2D(other); break;
                    case ContactEvent.TriggerExit: (b as ITriggerListener2D)?.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { World.Log.Exception(e, b); }
        }
    }
}
