/*
 * Drives a state machine through starts, events, updates and misuse, and checks the exact order of
 * the hooks it calls. Recorder actions write one line per hook into a list shared by all states of
 * a test, so the list shows which states ran and when. States and transitions are wired first,
 * then Start picks the first state and SendEvent moves on from there. Everything runs inside a
 * headless host, whose log collects the warnings.
 */
using Engine;
using Engine.Hosting;
using Vamdra.Core.Runtime.StateMachine;

namespace Core.Tests.StateMachine;

public class FSMTests
{
    /// <summary>
    /// Constructing a recorder is enough to attach it to its owner, which is why most tests drop
    /// the result of new and do not call AddAction.
    /// </summary>
    private sealed class Recorder(FSMState owner, string name, List<string> log) : FSMAction(owner)
    {
        /// <summary>
        /// Null sends nothing. A value is sent from inside OnEnter, so the machine changes state
        /// while it is still entering one.
        /// </summary>
        public int? sendOnEnter;
        public override void OnEnter()
        {
            // Logged before the event is sent, so this line precedes the exits that the nested
            // change causes.
            log.Add(name + ":enter");
            if (sendOnEnter is int e) GetOwner().SendEvent(e);
        }
        public override void OnExit() => log.Add(name + ":exit");
        public override void OnUpdate(float dt) => log.Add(name + ":update " + dt);
        public override void OnFixUpdate(float dt) => log.Add(name + ":fix " + dt);
        public override void OnDestroy() => log.Add(name + ":destroy");
        /// <summary>
        /// The machine's warnings print the action through this, as in "This state already contains
        /// patrol".
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// State ids start at 1 because the machine reports 0 for "no state", both before Start and as
    /// the previous state just after it.
    /// </summary>
    private const int Idle = 1, Walk = 2, Run = 3;
    private const int Go = 10, Hurry = 11;

    [Fact]
    public void An_enter_hook_that_changes_state_stops_the_remaining_enter_hooks_of_its_state()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Run(() =>
        {
            var fsm = new FSM("hero");
            var idle = fsm.AddState(Idle)!;
            var walk = fsm.AddState(Walk)!;
            var run = fsm.AddState(Run)!;
            idle.AddTransition(Go, walk);
            walk.AddTransition(Hurry, run);
            new Recorder(idle, "idle", log);
            new Recorder(walk, "walk1", log) { sendOnEnter = Hurry };
            new Recorder(walk, "walk2", log);
            new Recorder(run, "run", log);

            Assert.Equal(0, fsm.GetCurrentState());
            fsm.Start(Idle);
            Assert.Equal(Idle, fsm.GetCurrentState());
            Assert.Equal(0, fsm.GetPreviousState());

            // Go enters walk, whose first action sends Hurry at once, so the machine is already in
            // run when this call returns.
            fsm.SendEvent(Go);
            Assert.Equal(Run, fsm.GetCurrentState());
            Assert.Equal(Walk, fsm.GetPreviousState());
        });
        // walk2 has an exit without an enter: the nested change skipped its enter hook, but
        // leaving walk still runs the exit hook of both its actions.
        Assert.Equal(new[] { "idle:enter", "idle:exit", "walk1:enter", "walk1:exit", "walk2:exit", "run:enter" }, log);
        Assert.Empty(host.World.Log.Entries);
    }

    [Fact]
    public void Update_fixed_update_and_destroy_run_on_the_current_state_only()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Run(() =>
        {
            var fsm = new FSM("door");
            var closed = fsm.AddState(Idle)!;
            var open = fsm.AddState(Walk)!;
            closed.AddTransition(Go, open);
            new Recorder(closed, "closed", log);
            new Recorder(open, "open", log);
            // Before Start there is no current state, so neither call may reach a hook.
            fsm.Update(0.5f);
            fsm.Destroy();
            Assert.Empty(log);
            fsm.Start(Idle);
            fsm.SendEvent(Go);
            log.Clear();

            fsm.Update(0.5f);
            fsm.FixUpdate(0.25f);
            fsm.Destroy();
            Assert.Equal(Walk, fsm.GetCurrentState());
            // The machine resolves against its current state, open, which has no transition for
            // Go; closed still holds its own.
            Assert.Null(fsm.ResolveTransition(Go));
            Assert.Same(open, closed.GetTransition(Go));
        });
        Assert.Equal(new[] { "open:update 0.5", "open:fix 0.25", "open:destroy" }, log);
    }

    [Fact]
    public void Misuse_is_logged_and_leaves_the_machine_as_it_was()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Run(() =>
        {
            var fsm = new FSM("guard");
            var idle = fsm.AddState(Idle)!;
            var walk = fsm.AddState(Walk)!;
            var run = fsm.AddState(Run)!;

            // Sending and resolving before Start account for the first two warnings, checked more
            // loosely below than the rest.
            fsm.SendEvent(Go);
            Assert.Null(fsm.ResolveTransition(Go));
            Assert.Null(fsm.AddState(Idle));
            fsm.Start(42);
            Assert.Equal(0, fsm.GetCurrentState());

            idle.AddTransition(Go, walk);
            // The second target for the same event is refused and the first, walk, stays.
            idle.AddTransition(Go, run);
            Assert.Same(walk, idle.GetTransition(Go));

            var action = new Recorder(idle, "patrol", log);
            // The constructor has already attached this action, so adding it again warns and the
            // list keeps a single entry.
            idle.AddAction(action);
            var stray = new Recorder(walk, "stray", log);
            // Belongs to walk, so idle warns about the owner, yet the action still ends up in
            // idle's list.
            idle.AddAction(stray);
            Assert.Equal(new FSMAction[] { action, stray }, idle.GetActions());

            fsm.Start(Idle);
            fsm.SendEvent(Hurry);
            Assert.Equal(Idle, fsm.GetCurrentState());
        });

        var lines = host.World.Log.Entries.Select(e => (e.Level, e.Message)).ToList();
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains("guard", lines[0].Message);
        Assert.Equal(LogLevel.Warning, lines[1].Level);
        // The remaining six entries must match in order, level and text, one per misuse above.
        Assert.Equal(new (LogLevel, string)[]
        {
            (LogLevel.Warning, "The FSM already contains: 1"),
            (LogLevel.Warning, "The FSM doesn't contain: 42"),
            (LogLevel.Error, "state 1 already contains transition for 10"),
            (LogLevel.Warning, "This state already contains patrol"),
            (LogLevel.Warning, "This state doesn't own stray"),
            (LogLevel.Warning, "The current state has no transition for event 11"),
        }, lines.Skip(2));
    }
}
