/*
 * Runs the small visual actions one at a time in a headless host, with no level around them. Each
 * test builds its objects inside _host.Run, starts the action with Execute and moves game time on
 * with Frames or Seconds. The result is then read from the task, from Completed and from the
 * objects the action changed. Failures are looked for in the world's log, since a failing action
 * reports there.
 */
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Levels;

/// <summary>The small actions a few level scripts use.</summary>
public sealed class LevelActionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases share neither
    /// world nor log.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    /// <summary>
    /// Several tests search the log's entries, so logging is switched on before the first action
    /// runs.
    /// </summary>
    public LevelActionTests() => _host.World.Log.Enabled = true;

    public void Dispose() => _host.Dispose();

    private (CountDown count, TextRenderer label) NewCountDown() => _host.Run(() =>
    {
        var label = new GameObject("Count").AddComponent<TextRenderer>();
        var count = new GameObject("CountDown").AddComponent<CountDown>();
        count.txtCount = label;
        return (count, label);
    });

    /// <summary>
    /// The times lie 0.02 s past each change, to leave room for frame rounding. 3.98 and 4.02
    /// enclose the end: "Start!" stays up for the fourth second, and only then is the run over.
    /// </summary>
    public static TheoryData<float, string, bool> CountDownTimes => new()
    {
        // seconds after the start, label, run over
        { 0f, "3", false },
        { 1.02f, "2", false },
        { 2.02f, "1", false },
        { 3.02f, "Start!", false },
        { 3.98f, "Start!", false },
        { 4.02f, "Start!", true },
    };

    [Theory]
    [MemberData(nameof(CountDownTimes))]
    public void Count_down_shows_a_number_a_second_and_ends_after_four(float seconds, string text, bool over)
    {
        var (count, label) = NewCountDown();
        var run = _host.Run(() => count.Execute(CancellationToken.None));
        _host.Seconds(seconds);
        Assert.Equal(text, label.Text);
        Assert.Equal(over, run.IsCompleted);
        Assert.Equal(over, count.Completed);
    }

    [Fact]
    public void Count_down_cancelled_halfway_keeps_its_number_and_is_not_completed()
    {
        var (count, label) = NewCountDown();
        using var cts = new CancellationTokenSource();
        var run = _host.Run(() => count.Execute(cts.Token));
        // 1.5 s is in the middle of the second number, so the label shows "2" when the cancel
        // comes.
        _host.Seconds(1.5f);
        _host.Run(cts.Cancel);
        _host.Frames(2);

        // Cancelling does not fault or cancel the task; it ends normally, and only Completed tells
        // a cancelled run from a finished one.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal("2", label.Text);
        Assert.False(count.Completed);
        Assert.False(count.IsExecuting);
        Assert.Contains(_host.World.Log.Entries, e => e.Message == "[Visual Action] CountDown CountDown canceled");
        // The count had 2.5 s left, so after 3 s a timer that was still going would have changed
        // the label.
        _host.Seconds(3f);
        Assert.Equal("2", label.Text);
    }

    [Fact]
    public void Active_physic_drops_the_body_after_its_wait_even_when_cancelled_and_a_second_run_changes_nothing()
    {
        var (action, body) = _host.Run(() =>
        {
            var box = new GameObject("Box");
            var rb = box.AddComponent<Rigidbody2D>();
            // The body starts kinematic, so gravity does not move it until the action makes it
            // dynamic.
            rb.BodyType = RigidbodyType2D.Kinematic;
            box.AddComponent<BoxCollider2D>();
            // fields are set before the action wakes, as a template's are
            var holder = new GameObject("Drop");
            // The action looks up the body when it wakes, so its holder stays inactive until
            // objPhysic is set.
            holder.SetActive(false);
            var a = holder.AddComponent<ActivePhysic>();
            a.objPhysic = box;
            holder.SetActive(true);
            return (a, rb);
        });
        _host.Frames(1);
        Assert.Same(body, action._rigidbody2D);

        // The token is cancelled before the run starts, yet the wait is not cut short and the body
        // is still released.
        var first = _host.Run(() => action.Execute(new CancellationToken(canceled: true)));
        _host.Frames(1);
        // One frame in, the body is still kinematic, which shows that the action waits before it
        // switches.
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        _host.Seconds(0.06f);
        Assert.True(first.IsCompleted);
        Assert.True(action.Completed);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);

        _host.Seconds(0.5f);
        // The speed is kept so that the second run can be compared with it: a fall that goes on
        // gives a lower, more negative value.
        float falling = body.Velocity.Y;
        Assert.True(falling < 0f, "the body falls once dynamic");
        // This run starts with a body that is already dynamic; had switching reset it, the
        // velocity would be back near zero.
        var second = _host.Run(() => action.Execute(CancellationToken.None));
        _host.Seconds(0.06f);
        Assert.True(second.IsCompleted);
        Assert.True(action.Completed);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.True(body.Velocity.Y < falling, "switching an already dynamic body again leaves its fall going");
        Assert.DoesNotContain(_host.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Active_physic_without_a_body_fails_its_run_after_the_wait()
    {
        var action = _host.Run(() =>
        {
            var holder = new GameObject("Drop");
            holder.SetActive(false);
            var a = holder.AddComponent<ActivePhysic>();
            // This object has no Rigidbody2D, so the lookup on waking leaves _rigidbody2D empty.
            a.objPhysic = new GameObject("NoBody");
            holder.SetActive(true);
            return a;
        });
        _host.Run(() => action.Execute(CancellationToken.None));
        _host.Seconds(0.1f);
        Assert.False(action.Completed);
        // The error has to name the empty field, so that whoever reads the log knows what to set.
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(ActivePhysic._rigidbody2D)));
    }

    /// <summary>
    /// The first row has both values to change; the second already has the result and must keep it.
    /// </summary>
    public static TheoryData<string, int> TagStarts => new()
    {
        { "Untagged", 5 },
        { "Block", 0 },
    };

    [Theory]
    [MemberData(nameof(TagStarts))]
    public void Change_tag_makes_an_obstacle_on_the_default_layer_whatever_it_was(string tag, int layer)
    {
        var (action, target) = _host.Run(() =>
        {
            var t = new GameObject("Plug") { Tag = tag, Layer = layer };
            var a = new GameObject("Tag").AddComponent<ChangeTag>();
            a.objTarget = t;
            return (a, t);
        });
        var run = _host.Run(() => action.Execute(CancellationToken.None));
        // No frame runs between Execute and this line, so the action has to finish within the call
        // itself.
        Assert.True(run.IsCompleted && action.Completed);
        Assert.Equal(("Block", 0), (target.Tag, target.Layer));
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Sprite_actions_switch_the_drawing_only_and_a_missing_renderer_fails_the_run()
    {
        var sprite = new Sprite("pot", new Texture("pot", 2, 2));
        var (swap, show, renderer, broken) = _host.Run(() =>
        {
            var r = new GameObject("Pot").AddComponent<SpriteRenderer>();
            var s = new GameObject("Swap").AddComponent<ChangeSpriteAction>();
            s.spriteRendererChange = r;
            s.sprite = sprite;
            var v = new GameObject("Hide").AddComponent<ActiveSprite>();
            v._spriteRenderer = r;
            v.isActive = false;
            // No renderer is assigned here, so this action has nothing to switch and must fail.
            var b = new GameObject("Broken").AddComponent<ActiveSprite>();
            return (s, v, r, b);
        });
        // The default token cannot be cancelled. The broken action's failure does not throw out of
        // Execute, or this step would fail the test.
        _host.Run(() => { swap.Execute(default); show.Execute(default); broken.Execute(default); });

        Assert.Same(sprite, renderer.Sprite);
        Assert.False(renderer.Enabled);
        // Hiding switches off the renderer alone; the object stays active, so its other components
        // keep working.
        Assert.True(renderer.GameObject.ActiveSelf);
        Assert.False(broken.Completed);
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("_spriteRenderer"));
    }
}
