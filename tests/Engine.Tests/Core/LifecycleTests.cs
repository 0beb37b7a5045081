/*
 * Pins down when behaviours are woken, enabled, started, updated and destroyed, in which order
 * they update, and how Instantiate and rotation read-back behave. Small recording behaviours
 * append to lists that the tests compare with the expected order. Work done in host.Run takes
 * effect without a frame passing, while start, update and deferred destruction wait for
 * host.Frames, so the tests alternate the two to separate the stages.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// The default target, in place for calls made before a test can assign Calls. It is static
        /// and outlives a test, so a test that needs a clean record supplies its own list.
        /// </summary>
        public static readonly List<string> Shared = new();
        public List<string> Calls = Shared;
        public string Label = "";
        protected override void Awake() => Calls.Add(Label + ":awake");
        protected override void OnEnable() => Calls.Add(Label + ":enable");
        protected override void Start() => Calls.Add(Label + ":start");
        protected override void Update() => Calls.Add(Label + ":update");
        protected override void OnDisable() => Calls.Add(Label + ":disable");
        protected override void OnDestroy() => Calls.Add(Label + ":destroy");
    }

    /// <summary>
    /// The negative order puts it ahead of behaviours without the attribute, such as Late.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Behaviour
    {
        public List<string>? Calls;
        protected override void Update() => Calls?.Add("early");
    }

    private sealed class Late : Behaviour
    {
        public List<string>? Calls;
        protected override void Update() => Calls?.Add("late");
    }

    [Fact]
    public void Hooks_run_in_order_creation_enable_start_update()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Run(() =>
        {
            var go = new GameObject("a");
            // Waking waits for the first activation, so the object is kept inactive until Calls
            // points at the test's list; otherwise the first entries could land in Shared.
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.Calls = calls;
            go.SetActive(true);
        });
        host.Frames(2);
        Assert.Equal(new[] { ":awake", ":enable", ":start", ":update", ":update" }, calls);
    }

    [Fact]
    public void Object_created_inactive_initialises_on_first_activation_only()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Recorder>();
        template.SetActive(false);
        GameObject copy = null!;
        host.Run(() => copy = EngineObject.Instantiate(template));
        // Read from the copy and not from Shared, because Instantiate gives a copy its own lists,
        // as the test on repointed references shows.
        var calls = copy.GetComponent<Recorder>()!.Calls;
        host.Frames(1);
        Assert.Empty(calls);
        host.Run(() => copy.SetActive(true));
        host.Run(() => copy.SetActive(false));
        host.Run(() => copy.SetActive(true));
        // Awake appears once although the copy was activated twice. There is no start entry
        // because no frame has run since the activation.
        Assert.Equal(new[] { ":awake", ":enable", ":disable", ":enable" }, calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_alive_test_sees_it()
    {
        using var host = new HeadlessHost();
        GameObject go = null!;
        host.Run(() => go = new GameObject("x"));
        host.Run(() => EngineObject.Destroy(go));
        // Run has returned but no frame has ended, so the object still counts as alive.
        Assert.True(go.IsAlive());
        host.Frames(1);
        Assert.False(go.IsAlive());
    }

    private sealed class Quiet : Behaviour;

    [Fact]
    public void The_destroy_token_is_cancelled_with_the_object_and_comes_back_cancelled_afterwards()
    {
        using var host = new HeadlessHost();
        var (parent, child) = host.Run(() =>
        {
            var p = new GameObject("parent");
            var c = new GameObject("child").AddComponent<Quiet>();
            // The behaviour sits on a child, so its token can be cancelled only by destruction
            // spreading down from the parent.
            c.Transform.SetParent(p.Transform);
            return (p, c);
        });
        var token = child.DestroyCancellationToken;
        var seenDestroyed = false;
        // Records the state at the moment of cancellation: the child must already be marked
        // destroyed when token callbacks run.
        token.Register(() => seenDestroyed = child.IsDestroyed);
        host.Frames(1);
        Assert.False(token.IsCancellationRequested);

        host.Run(() => EngineObject.Destroy(parent));
        host.Frames(1);
        Assert.True(token.IsCancellationRequested);
        Assert.True(seenDestroyed);
        // Asking again after destruction must give a cancelled token, not a fresh one that would
        // never fire.
        Assert.True(child.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void Execution_order_runs_lower_first()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Run(() =>
        {
            var go = new GameObject("x");
            // Added before Early on purpose, so the order of arrival alone would give the wrong
            // result.
            go.AddComponent<Late>().Calls = calls;
            go.AddComponent<Early>().Calls = calls;
        });
        host.Frames(1);
        Assert.Equal(new[] { "early", "late" }, calls);
    }

    private abstract class Tagged : Behaviour
    {
        public List<string>? Calls;
        public string Mark = "";
        protected override void Update() => Calls?.Add(Mark);
    }

    [ExecutionOrder(-10)] private sealed class EarlyTagged : Tagged { }
    /// <summary>
    /// Without the attribute it sorts between -10 and 5, as the expected frame shows.
    /// </summary>
    private sealed class PlainTagged : Tagged { }
    [ExecutionOrder(5)] private sealed class LaterTagged : Tagged { }

    [Fact]
    public void Behaviours_added_over_several_frames_run_by_order_then_by_arrival()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var go = host.Run(() => new GameObject("x"));
        // Calls and Mark are set after the component is added, which is early enough because
        // Update waits for the next frame.
        T Add<T>(string tag) where T : Tagged, new()
        {
            var b = go.AddComponent<T>();
            b.Calls = calls;
            b.Mark = tag;
            return b;
        }
        var gone = host.Run(() =>
        {
            Add<PlainTagged>("p1");
            Add<EarlyTagged>("e1");
            Add<LaterTagged>("l1");
            return Add<PlainTagged>("p2");
        });
        // Lets the first four enter the loop as e1, p1, p2, l1, so the later additions have to be
        // merged into an existing order.
        host.Frames(1);
        host.Run(() =>
        {
            // newcomers land after those already there with the same order, among each other as they came
            Add<LaterTagged>("l2");
            Add<EarlyTagged>("e2");
            Add<PlainTagged>("p3");
            Add<EarlyTagged>("e3");
            // Disabling p2 in the same batch checks that removal leaves its neighbours in order.
            gone.Enabled = false;
        });
        calls.Clear();
        host.Frames(2);
        // With order -10, e2 and e3 follow e1; p3 follows p1, as p2 is off; with order 5, l2
        // follows l1. Two frames must give the same sequence twice.
        string[] frame = ["e1", "e2", "e3", "p1", "p3", "l1", "l2"];
        Assert.Equal(frame.Concat(frame), calls);
    }

    /// <summary>
    /// Holds the kinds of reference that Instantiate has to tell apart: one into the tree, a list
    /// of them, and one pointing outside.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Target;
        public List<GameObject> Things = new();
        public GameObject? Outside;
    }

    [Fact]
    public void Instantiate_repoints_references_inside_the_tree()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            var outside = new GameObject("outside");
            var root = GameObject.CreateTemplate("root");
            var child = GameObject.CreateTemplate("child");
            child.Transform.SetParent(root.Transform);
            var h = root.AddComponent<Holder>();
            h.Target = child.Transform;
            h.Things.Add(child);
            h.Outside = outside;

            var copy = EngineObject.Instantiate(root);
            var hc = copy.GetComponent<Holder>()!;
            Assert.NotSame(h, hc);
            Assert.Same(copy.Transform.GetChild(0), hc.Target);
            Assert.Same(copy.Transform.GetChild(0).GameObject, hc.Things[0]);
            // The list itself must be new as well; a shared one would let changes to the copy
            // reach the template.
            Assert.NotSame(h.Things, hc.Things);
            // The outside object is not part of the copied tree, so the reference is kept as it
            // is.
            Assert.Same(outside, hc.Outside);
        });
    }

    /// <summary>
    /// Angles wrap into one turn: -90 + 360 = 270 and 450 - 360 = 90, while 0 must not come back as
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(359.9f, 359.9f)]
    [InlineData(450f, 90f)]
    public void Z_rotation_reads_back_in_0_to_360(float set, float expected)
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            var go = new GameObject();
            go.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, set);
            // With no parent, the world angle equals the local one just set; comparing to three
            // decimals absorbs rounding in the conversion.
            Assert.Equal(expected, go.Transform.EulerAngles.Z, 3);
        });
    }
}
