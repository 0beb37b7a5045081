/*
 * Checks how a singleton behaviour is registered, looked up, deduplicated, built from a resource
 * and lost on a scene load, and how a UI manager pools its background panels. The nested
 * behaviours are fixtures that differ mainly in their attribute, and their counters show which
 * copy was initialised. A test builds its own headless world, sets up templates or scenes, and
 * wakes objects through host.Run or a scene load. It then steps frames where deferred work, such
 * as destroying a duplicate, must finish before the asserts.
 */
using System.Collections.Generic;
using Engine;
using Engine.Hosting;
using Vamdra.Core.Runtime.Singleton;

namespace Core.Tests.Singleton;

public class SingletonTests
{
    /// <summary>
    /// Has no SingletonAttribute, so a lookup has no resource to build from and succeeds only if an
    /// object is already present.
    /// </summary>
    public sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Goes up by one per Init call: 1 means initialised once, 0 marks a discarded copy or an
        /// untouched template.
        /// </summary>
        public int inits;
        public override void Init() => inits++;
    }

    /// <summary>
    /// Placed in scenes by the test itself rather than made by a lookup, and expected to outlive a
    /// scene load.
    /// </summary>
    [Singleton("Services/Persistent", true)]
    public sealed class Persistent : Singleton<Persistent>
    {
        public int inits;
        public override void Init() => inits++;
    }

    /// <summary>
    /// Passes the same true argument as Persistent, but its instance comes from a resource and is
    /// expected to go with the scene.
    /// </summary>
    [Singleton("Services/Made", true)]
    public sealed class Made : Singleton<Made>
    {
        public int inits;
        public override void Init() => inits++;
    }

    [Singleton("Services/Nowhere")]
    public sealed class Missing : Singleton<Missing>
    {
        public override void Init() { }
    }

    /// <summary>
    /// The empty path leads to a shorter error text than a path at which no prefab is found.
    /// </summary>
    [Singleton("")]
    public sealed class Unnamed : Singleton<Unnamed>
    {
        public override void Init() { }
    }

    /// <summary>
    /// The low order makes this Awake run before those of the Plain copies instantiated with it, so
    /// the lookup meets two candidates that have not registered themselves yet.
    /// </summary>
    [ExecutionOrder(-100)]
    public sealed class EarlyCaller : Behaviour
    {
        protected override void Awake() => Plain.GetInstance();
    }

    [Singleton("Services/Ads", true)]
    public sealed class Serialized : SerializedSingleton<Serialized>
    {
        public Dictionary<string, int> units = new();
        public int inits;
        public override void Init() => inits++;
    }

    private static List<LogEntry> Lines(HeadlessHost host, LogLevel level)
        => host.World.Log.Entries.Where(e => e.Level == level).ToList();

    [Fact]
    public void Instance_is_empty_until_an_object_wakes_then_is_that_object_with_one_init_per_world()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Reading Instance must not create anything, which the empty search on the next line
        // confirms.
        Assert.Null(a.Run(() => Plain.Instance));
        Assert.Empty(a.Run(() => EngineObject.FindObjectsOfType<Plain>()));

        var first = a.Run(() => new GameObject("gm").AddComponent<Plain>());
        var other = b.Run(() => new GameObject("gm").AddComponent<Plain>());
        // Extra frames give a repeated Init the chance to show up in the counter.
        a.Frames(3);

        Assert.Same(first, a.Run(() => Plain.Instance));
        Assert.Same(other, b.Run(() => Plain.Instance));
        Assert.Equal(1, first.inits);
        Assert.Empty(a.World.Log.Entries);
    }

    [Fact]
    public void Persistent_instance_survives_a_scene_load_and_the_scene_copy_removes_itself_at_frame_end()
    {
        using var host = new HeadlessHost();
        // Assigned inside the scene callbacks, so both stay null until the matching scene has
        // loaded.
        Persistent original = null!, copy = null!;
        bool copyAliveAfterWaking = false;
        host.World.Scenes.Register(0, "Loading", _ => original = new GameObject("services").AddComponent<Persistent>());
        host.World.Scenes.Register(1, "Game", _ =>
        {
            copy = new GameObject("services").AddComponent<Persistent>();
            // Sampled right after AddComponent, when the copy has already woken: still alive here
            // and dead after the frame means its removal is deferred.
            copyAliveAfterWaking = copy.GameObject.IsAlive();
        });
        host.World.Scenes.LoadImmediately(0);
        host.Frames(1);

        host.Run(() => host.World.Scenes.Load(1));
        host.Frames(1);

        Assert.True(copyAliveAfterWaking);
        Assert.False(copy.GameObject.IsAlive());
        // The copy gave way before Init, so the setup work ran on the original alone.
        Assert.Equal(0, copy.inits);
        Assert.True(original.IsAlive());
        Assert.Equal(1, original.inits);
        Assert.Same(original, host.Run(() => Persistent.Instance));
    }

    [Fact]
    public void Lookup_from_outside_with_two_copies_warns_once_keeps_the_first_and_destroys_the_other_at_once()
    {
        using var host = new HeadlessHost();
        // One template holds the caller and both copies, so a single Instantiate wakes them
        // together. The children are attached in the order first, second, which makes "first" the
        // one to keep.
        var template = GameObject.CreateTemplate("scene");
        template.AddComponent<EarlyCaller>();
        foreach (var name in new[] { "first", "second" })
        {
            var child = GameObject.CreateTemplate(name);
            child.AddComponent<Plain>();
            child.Transform.SetParent(template.Transform);
        }

        var root = host.Run(() => EngineObject.Instantiate(template));

        var first = root.Transform.Find("first")!.GameObject.GetComponent<Plain>()!;
        // No frame has been stepped, so the second copy is already gone when Instantiate returns.
        Assert.Null(root.Transform.Find("second"));
        Assert.Same(first, host.Run(() => Plain.Instance));
        // The lookup and the object's own Awake both reach this instance, yet Init must run once.
        Assert.Equal(1, first.inits);
        var warning = Assert.Single(Lines(host, LogLevel.Warning));
        Assert.Equal("There is more than one instance of Singleton of type \"" + typeof(Plain).FullName + "\". Keeping the first. Destroying the others.", warning.Message);
    }

    /// <summary>
    /// Without an early caller the copies meet in their own Awake. The asserts accept either copy
    /// as the survivor, provided it is the registered one.
    /// </summary>
    [Fact]
    public void Two_copies_waking_together_leave_exactly_one_initialised_instance()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("scene");
        foreach (var name in new[] { "first", "second" })
        {
            var child = GameObject.CreateTemplate(name);
            child.AddComponent<Plain>();
            child.Transform.SetParent(template.Transform);
        }

        host.Run(() => EngineObject.Instantiate(template));
        // Lets a removal that waits for the end of the frame complete before the survivors are
        // counted.
        host.Frames(1);

        var alive = host.Run(() => EngineObject.FindObjectsOfType<Plain>());
        var kept = Assert.Single(alive);
        Assert.Same(kept, host.Run(() => Plain.Instance));
        Assert.Equal(1, kept.inits);
    }

    [Theory]
    [InlineData("no attribute")]
    [InlineData("missing resource")]
    [InlineData("empty name")]
    [InlineData("resource is not a template")]
    public void A_singleton_that_cannot_be_found_or_made_logs_one_error_and_stays_empty(string kind)
    {
        using var host = new HeadlessHost();
        string expected = "";
        host.Run(() =>
        {
            // the missing resource goes through the content library's real look-up
            if (kind == "resource is not a template") SingletonResources.Loader = path => path == "Services/Nowhere" ? "a sprite" : null;
            // Both resource cases fall to the default branch and expect the same text, so a loaded
            // object of the wrong kind is reported just like an absent one. Messages are compared
            // whole, so spacing and punctuation must match the logged text exactly.
            switch (kind)
            {
                case "no attribute":
                    Plain.GetInstance();
                    Assert.Null(Plain.Instance);
                    var p = typeof(Plain).FullName;
                    expected = p + "class does not have SingletonAttribute ! Please add SingletonAttribute for " + p;
                    break;
                case "empty name":
                    Unnamed.GetInstance();
                    Assert.Null(Unnamed.Instance);
                    expected = "Cannot find prefab of " + typeof(Unnamed).FullName;
                    break;
                default:
                    Missing.GetInstance();
                    Assert.Null(Missing.Instance);
                    var m = typeof(Missing).FullName;
                    expected = "Cannot find prefab of " + m + "! Put prefab of" + m + " into Resources folder";
                    break;
            }
        });
        // Taken over all entries, not just errors, so an additional warning would fail the test
        // too.
        var error = Assert.Single(host.World.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Instance_made_from_its_resource_is_renamed_initialised_once_and_does_not_survive_a_scene_load()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("UpdateManagerTemplate");
        template.AddComponent<Made>();
        // Both scenes are empty, so the instance made below is the only thing the later load can
        // take away.
        host.World.Scenes.Register(0, "Loading", _ => { });
        host.World.Scenes.Register(1, "Game", _ => { });
        host.World.Scenes.LoadImmediately(0);

        var made = host.Run(() =>
        {
            SingletonResources.Loader = path => path == "Services/Made" ? template : null;
            Made.GetInstance();
            return Made.Instance;
        });

        Assert.NotNull(made);
        // The name comes from the type and not from the template, which was called
        // "UpdateManagerTemplate".
        Assert.Equal(typeof(Made).FullName, made.GameObject.Name);
        Assert.Equal(1, made.inits);
        // Init ran on the instantiated copy; a 1 here would mean the shared template itself had
        // been put to use.
        Assert.Equal(0, template.GetComponent<Made>()!.inits);

        host.Run(() => host.World.Scenes.Load(1));
        host.Frames(1);
        Assert.False(made.IsAlive());
        // After the loss the lookup property gives null again rather than the dead object.
        Assert.Null(host.Run(() => Made.Instance));
    }

    [Fact]
    public void Serialized_singleton_copy_gets_its_own_dictionaries()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("AdManger");
        // The template holds 1 and the copy is later set to 2. Reading 1 back from the template
        // shows that the two do not share one dictionary.
        template.AddComponent<Serialized>().units["banner"] = 1;

        var made = host.Run(() =>
        {
            SingletonResources.Loader = path => path == "Services/Ads" ? template : null;
            Serialized.GetInstance();
            return Serialized.Instance!;
        });
        made.units["banner"] = 2;

        Assert.Equal(1, made.inits);
        Assert.Equal(1, template.GetComponent<Serialized>()!.units["banner"]);
    }
}

public class UIManagerSingletonTests
{
    public sealed class Screens : UIManagerSingleton<Screens>
    {
        /// <summary>
        /// Exposes the size of the inherited queue so that the test can see how many hidden panels
        /// are waiting.
        /// </summary>
        public int Pooled => backgroundQueue.Count;
    }

    [Fact]
    public void Background_panels_are_pooled_hidden_and_reused()
    {
        using var host = new HeadlessHost();
        var panel = GameObject.CreateTemplate("Background");
        var template = GameObject.CreateTemplate("UIManager");
        // The panel must be set on the template, because the pool is already filled when
        // Instantiate returns.
        template.AddComponent<Screens>().background = panel;

        var screens = host.Run(() => EngineObject.Instantiate(template).GetComponent<Screens>()!);
        // One panel is prepared up front as an inactive child of the manager, before anyone has
        // asked for it.
        Assert.Equal(1, screens.Pooled);
        Assert.False(screens.Transform.GetChild(0).GameObject.ActiveSelf);

        var shown = host.Run(() => screens.GetBackgroundPanel())!;
        Assert.True(shown.ActiveSelf);
        Assert.Same(screens.Transform, shown.Transform.Parent);
        host.Run(() => screens.HideBackgroundPanel(shown, true));
        Assert.False(shown.ActiveSelf);
        // Getting the same object back proves that hiding returned it to the pool and that no
        // second panel was created.
        Assert.Same(shown, host.Run(() => screens.GetBackgroundPanel()));
        Assert.Empty(host.World.Log.Entries);
    }

    [Fact]
    public void Backgrounds_without_a_template_log_an_error_unless_switched_off()
    {
        using var host = new HeadlessHost();
        var withOff = GameObject.CreateTemplate("off");
        // Switched off before waking, so the missing panel template is not reported.
        withOff.AddComponent<Screens>().isUseBackground = false;
        host.Run(() => EngineObject.Instantiate(withOff));
        Assert.Empty(host.World.Log.Entries);

        using var other = new HeadlessHost();
        // Here the component wakes on a live object with no panel template and the switch at its
        // default. That costs one error, but the instance still registers.
        other.Run(() => new GameObject("UIManager").AddComponent<Screens>());
        Assert.Equal(LogLevel.Error, Assert.Single(other.World.Log.Entries).Level);
        Assert.NotNull(other.Run(() => Screens.Instance));
    }
}
