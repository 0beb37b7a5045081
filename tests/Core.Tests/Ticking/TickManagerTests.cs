/*
 * Checks the order and completeness of ticks handed out by a manager that keeps its members in
 * groups by id. Behaviours register themselves on being added, while plain tickables are passed to
 * the manager by hand. Tests put the manager in place first, add members that write their names to
 * a shared list, step frames and compare the list. The last test leaves the manager out to see
 * that one is built on demand.
 */
using Engine;
using Engine.Hosting;
using Engine.Content;
using Vamdra.Core.Runtime.Ticking;

namespace Core.Tests.Ticking;

public class TickManagerTests
{
    public sealed class Ticker : TickableBehaviour
    {
        public List<string>? log;
        /// <summary>
        /// May point at the ticker itself, which makes it drop out in the middle of the pass that
        /// is calling it.
        /// </summary>
        public Ticker? disableOnTick;
        public int fixedTicks;

        public override void OnTickableUpdated(float dt)
        {
            // Recorded first, so a ticker that disables itself still leaves a trace of its last
            // tick.
            log?.Add(Name);
            if (disableOnTick is not null) disableOnTick.Enabled = false;
        }

        public override void OnTickableFixedUpdated(float dt) => fixedTicks++;
    }

    /// <summary>
    /// Not a behaviour, so nothing registers it automatically. The id decides its group, and the
    /// stored index is simply what the manager last set.
    /// </summary>
    private sealed class Grouped(int id, List<string> log, string name) : ITickable
    {
        private int _index;
        public int GetId() => id;
        public void OnTickableEnabled() { }
        public void OnTickableDisabled() { }
        public void OnTickableUpdated(float dt) => log.Add(name);
        public void OnTickableFixedUpdated(float dt) { }
        public void SetListIndex(int index) => _index = index;
        public int GetListIndex() => _index;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it; the tests do so through a second
    /// using variable, since a deconstruction cannot declare one.
    /// </summary>
    private static (HeadlessHost host, TickManager manager) HostWithManager()
    {
        var host = new HeadlessHost();
        var manager = host.Run(() => new GameObject("UpdateManager").AddComponent<TickManager>());
        return (host, manager);
    }

    /// <summary>
    /// The log is assigned after AddComponent but within the same Run, so no frame passes in which
    /// a tick could go unrecorded.
    /// </summary>
    private static Ticker AddTicker(HeadlessHost host, string name, List<string> log)
        => host.Run(() =>
        {
            var t = new GameObject(name).AddComponent<Ticker>();
            t.log = log;
            return t;
        });

    [Fact]
    public void Members_tick_in_registration_order_and_keep_their_stored_index_after_a_removal()
    {
        var (host, _) = HostWithManager();
        using var _h = host;
        var log = new List<string>();
        var first = AddTicker(host, "first", log);
        var second = AddTicker(host, "second", log);
        host.Frames(1);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(1, second.GetListIndex());

        host.Run(() => first.GameObject.SetActive(false));
        log.Clear();
        host.Frames(1);
        Assert.Equal(new[] { "second" }, log);
        // The second member keeps index 1 although the member before it is gone, so a removal does
        // not renumber those that follow.
        Assert.Equal(1, second.GetListIndex());
        Assert.False(first.isAdded);
    }

    [Fact]
    public void Physics_steps_tick_the_fixed_hook()
    {
        var (host, _) = HostWithManager();
        using var _h = host;
        var ticker = AddTicker(host, "t", new List<string>());
        host.Seconds(1f);
        // 50 physics steps a second of game time, give or take the first frame
        Assert.InRange(ticker.fixedTicks, 49, 50);
    }

    [Fact]
    public void A_member_removed_during_a_pass_does_not_make_the_next_one_miss_its_tick()
    {
        var (host, _) = HostWithManager();
        using var _h = host;
        var log = new List<string>();
        var first = AddTicker(host, "first", log);
        var second = AddTicker(host, "second", log);
        // The first ticker switches itself off during its own tick. If the removal shifted the
        // members under the running pass, second would be skipped in that frame.
        first.disableOnTick = first;
        host.Frames(1);
        Assert.Equal(new[] { "first", "second" }, log);

        log.Clear();
        host.Frames(1);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void Groups_tick_in_first_registration_order_and_an_emptied_group_keeps_its_place()
    {
        var (host, manager) = HostWithManager();
        using var _h = host;
        var log = new List<string>();
        // Group 2 is registered first and therefore runs before group 1 despite its higher id. b2
        // joins its group and so ticks ahead of a1, which was added earlier: b1, b2, a1.
        var b1 = new Grouped(2, log, "b1");
        var a1 = new Grouped(1, log, "a1");
        var b2 = new Grouped(2, log, "b2");
        manager.AddTickable(b1);
        manager.AddTickable(a1);
        manager.AddTickable(b2);
        host.Frames(1);
        Assert.Equal(new[] { "b1", "b2", "a1" }, log);

        manager.RemoveTickable(b1);
        manager.RemoveTickable(b2);
        // Joins the emptied group 2, which kept its place ahead of group 1, so b3 ticks before a1.
        manager.AddTickable(new Grouped(2, log, "b3"));
        log.Clear();
        host.Frames(1);
        Assert.Equal(new[] { "b3", "a1" }, log);
        Assert.DoesNotContain(b1, manager.TickableDict[2]);
        Assert.DoesNotContain(b2, manager.TickableDict[2]);
    }

    [Fact]
    public void A_tickable_with_no_manager_makes_one_from_the_UpdateManager_resource()
    {
        using var host = new HeadlessHost();
        // The registry names the component types that content may refer to; the one set here
        // covers the engine, the manager's assembly and the test's Ticker.
        host.Run(() => host.World.Module<ContentLibrary>().Registry =
            ComponentRegistry.CreateWithEngine().RegisterAssembly(typeof(TickManager).Assembly).Register<Ticker>());
        var log = new List<string>();

        var ticker = AddTicker(host, "t", log);
        host.Frames(1);

        Assert.True(ticker.isAdded);
        Assert.Equal(new[] { "t" }, log);
        // The manager was built from a resource, so it carries its full type name like other
        // singletons made that way.
        Assert.Equal(typeof(TickManager).FullName, host.Run(() => TickManager.Instance)!.GameObject.Name);
        Assert.Empty(host.World.Log.Entries);
    }
}
