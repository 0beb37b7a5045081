/*
 * Checks the engine's stored active-in-hierarchy flag and the update loop's membership as objects
 * are toggled, moved, copied and destroyed. One test makes random edits and compares the flag of
 * the objects it tracks with Expected, which works the answer out afresh, while Probe makes the
 * same comparison from inside the hooks and collects what disagrees. The other two count updates
 * with Counter, first under a parent that is switched off and on, then while Toggler flips the
 * counted behaviour in mid-frame. Edits go through host.Run, and updates advance only with
 * host.Frames.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The cached active-in-hierarchy flag against the definition, and the loops' membership.</summary>
public class HierarchyActiveTests
{
    /// <summary>
    /// Works the flag out from its definition by climbing: a destroyed or switched-off object is
    /// inactive, a root that passes is active, and otherwise the parent decides. It must not read
    /// ActiveInHierarchy, or the comparison would prove nothing.
    /// </summary>
    private static bool Expected(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return false;
        var p = go.Transform.Parent;
        return p is null || Expected(p.GameObject);
    }

    // checks the flag from inside the hooks too, where a tree is half way through a change
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so probes on originals and on copies report into one list, which the random test
        /// reads at its end.
        /// </summary>
        public static readonly List<string> Mismatches = new();
        private void Check(string hook)
        {
            // Climbs from the probe's own object to the root, so a stale flag on an ancestor is
            // caught as well.
            for (var t = Transform; t is not null; t = t.Parent)
                if (Expected(t.GameObject) != t.GameObject.ActiveInHierarchy) Mismatches.Add($"{hook} of {Name}: {t.Name}");
        }
        protected override void OnEnable() => Check("enable");
        protected override void OnDisable() => Check("disable");
        protected override void OnDestroy() => Check("destroy");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Cached_flag_matches_the_hierarchy_through_random_edits()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same sequence of edits, so a failure can be reproduced from
        // its step number.
        var rng = new System.Random(7);
        var all = new List<GameObject>();
        host.Run(() =>
        {
            for (int i = 0; i < 10; i++) all.Add(new GameObject("o" + i));
            foreach (var g in all) g.AddComponent<Probe>();
            // a template branch with an inactive middle, copied in later
            var t = GameObject.CreateTemplate("t");
            var mid = GameObject.CreateTemplate("mid");
            mid.Transform.SetParentTemplate(t.Transform);
            var leaf = GameObject.CreateTemplate("leaf");
            leaf.Transform.SetParentTemplate(mid.Transform);
            leaf.AddComponent<Probe>();
            // The leaf keeps its own switch on but is inactive through mid, so a copy has to work
            // its flags out from the tree and not from ActiveSelf alone.
            mid.SetActive(false);
            all.Add(t);
            all.Add(mid);
            all.Add(leaf);

            for (int step = 0; step < 600; step++)
            {
                var live = all.Where(g => !g.IsDestroyed).ToList();
                var go = live[rng.Next(live.Count)];
                // Toggling and moving get two chances in six each, copying one in six, and
                // destruction at most one in eighteen (1/6 times 1/3), so the population tends to
                // grow over the run.
                switch (rng.Next(6))
                {
                    case 0:
                    case 1:
                        go.SetActive(!go.ActiveSelf);
                        break;
                    case 2:
                    case 3:
                        // Drawn from all tracked objects, destroyed ones included, unlike go,
                        // which comes from the live list.
                        var to = all[rng.Next(all.Count)];
                        // templates stay among templates; world objects may even be hung under a destroyed one
                        if (to == go || to.Transform.IsChildOf(go.Transform) || to.IsTemplate != go.IsTemplate) break;
                        // One move in four detaches to the root. The guard before it rules out go
                        // itself and its descendants, since a cycle would make Expected recurse
                        // without end.
                        go.Transform.SetParent(rng.Next(4) == 0 ? null : to.Transform, rng.Next(2) == 0);
                        break;
                    case 4:
                        var copy = EngineObject.Instantiate(go);
                        all.Add(copy);
                        // Tracks the copy's descendants too, inactive ones included; the copy is
                        // filtered out because it was added just before.
                        all.AddRange(copy.GetComponentsInChildren<Transform>(includeInactive: true).Select(x => x.GameObject).Where(x => x != copy));
                        break;
                    default:
                        if (rng.Next(3) == 0 && go != t) EngineObject.DestroyImmediate(go);
                        break;
                }
                // Compares the whole population after a step, not just the edited object, because
                // one edit can change a distant descendant. Destroyed objects stay in the list and
                // must read as inactive.
                foreach (var g in all)
                    Assert.True(Expected(g) == g.ActiveInHierarchy, $"step {step}: {g.Name} (destroyed {g.IsDestroyed}, self {g.ActiveSelf})");
            }
            // whole branches last: an active template tree and the world's biggest tree
            foreach (var g in new[] { t, mid, leaf }) g.SetActive(true);
            EngineObject.DestroyImmediate(t);
            // Takes the live world object with the most transforms below it and climbs to its
            // root, so that the ancestors are destroyed along with it.
            EngineObject.DestroyImmediate(all.Where(g => !g.IsDestroyed && !g.IsTemplate).MaxBy(g => g.GetComponentsInChildren<Transform>(true).Length)!.Transform.Root.GameObject);
            foreach (var g in all) Assert.True(Expected(g) == g.ActiveInHierarchy, $"end: {g.Name}");
            Assert.Empty(Probe.Mismatches);
        });
    }

    [Fact]
    public void Behaviour_under_a_parent_turned_off_and_on_again_stops_and_resumes()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        GameObject root = null!;
        host.Run(() =>
        {
            root = new GameObject("root");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            c = child.AddComponent<Counter>();
        });
        host.Frames(2);
        host.Run(() => root.SetActive(false));
        host.Frames(3);
        // Still the two updates from before the switch-off: the three frames in between added
        // none. Only the parent was switched, yet the child's behaviour reports itself inactive.
        Assert.Equal(2, c.Updates);
        Assert.False(c.IsActiveAndEnabled);
        host.Run(() => root.SetActive(true));
        host.Frames(1);
        Assert.Equal(3, c.Updates);
    }

    /// <summary>
    /// Flips another behaviour off and on from inside the update walk, when the loop's membership
    /// is in use. Other is assigned after the component is added, hence the null check.
    /// </summary>
    private sealed class Toggler : Behaviour
    {
        public Behaviour? Other;
        protected override void Update()
        {
            if (Other is null) return;
            Other.Enabled = false;
            Other.Enabled = true;
        }
    }

    [Fact]
    public void Turning_a_behaviour_off_and_on_within_a_frame_keeps_one_update_per_frame()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.Run(() =>
        {
            var go = new GameObject("x");
            c = go.AddComponent<Counter>();
        });
        host.Frames(1);
        // between frames, then from another behaviour's Update every frame
        host.Run(() =>
        {
            c.Enabled = false;
            c.Enabled = true;
        });
        host.Frames(1);
        Assert.Equal(2, c.Updates);
        host.Run(() => new GameObject("t").AddComponent<Toggler>().Other = c);
        host.Frames(4);
        // Two earlier updates plus one for each of four frames. A behaviour entered twice by the
        // toggling would count more, and one lost from the walk would count fewer.
        Assert.Equal(6, c.Updates);
    }
}
