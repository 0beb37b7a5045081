using Engine;

namespace Vamdra.Core.Runtime.StateMachine;

/// <summary>
/// A finite-state machine with integer states and events. The owner starts it and drives it with
/// <see cref="Update"/> and <see cref="FixUpdate"/>. A change runs the old state's exit hooks, then
/// the new state's enter hooks; a hook that changes state stops the rest of its state's hooks.
/// </summary>
public class FSM
{
    private readonly string name;
    private FSMState? currentState;
    private FSMState? previousState;
    private readonly Dictionary<int, FSMState> stateMap = new();

    public FSM(string name) => this.name = name;

    public string Name => name;

    /// <summary>A new state with that id, or null (with a warning) when the id is taken.</summary>
    public FSMState? AddState(int name)
    {
        if (stateMap.ContainsKey(name))
        {
            Log.Warning("The FSM already contains: " + name);
            return null;
        }
        var state = new FSMState(name, this);
        stateMap[name] = state;
        return state;
    }

    public void Start(int stateId)
    {
        if (!stateMap.TryGetValue(stateId, out var state))
        {
            Log.Warning("The FSM doesn't contain: " + stateId);
            return;
        }
        ChangeToState(state);
    }

    public void ChangeToState(FSMState state)
    {
        if (currentState is not null) ExitState(currentState);
        previousState = currentState;
        currentState = state;
        EnterState(state);
    }

    public void EnterState(FSMState state) => ProcessStateAction(state, StateActionType.OnEnter, 0f);

    public void ExitState(FSMState state) => ProcessStateAction(state, StateActionType.OnExit, 0f);

    public void Update(float dt)
    {
        if (currentState is not null) ProcessStateAction(currentState, StateActionType.OnUpdate, dt);
    }

    public void FixUpdate(float dt)
    {
        if (currentState is not null) ProcessStateAction(currentState, StateActionType.OnFixUpdate, dt);
    }

    public void Destroy()
    {
        if (currentState is not null) ProcessStateAction(currentState, StateActionType.OnDestroy, 0f);
    }

    /// <summary>Follows the current state's transition for the event; before <see cref="Start"/> it only warns.</summary>
    public void SendEvent(int eventId)
    {
        if (currentState is null)
        {
            Log.Warning("The FSM " + name + " has not been started; event " + eventId + " is ignored");
            return;
        }
        var destination = currentState.GetTransition(eventId);
        if (destination is null)
        {
            Log.Warning("The current state has no transition for event " + eventId);
            return;
        }
        ChangeToState(destination);
    }

    /// <summary>Where the event would lead from the current state, or null; before <see cref="Start"/> it warns.</summary>
    public FSMState? ResolveTransition(int eventId)
    {
        if (currentState is null)
        {
            Log.Warning("The FSM " + name + " has not been started; event " + eventId + " cannot be resolved");
            return null;
        }
        return currentState.GetTransition(eventId);
    }

    public int GetCurrentState() => currentState?.GetId() ?? 0;

    public int GetPreviousState() => previousState?.GetId() ?? 0;

    private void ProcessStateAction(FSMState state, StateActionType type, float dt)
    {
        var actions = state.GetActions();
        if (actions.Count == 0) return;
        var noted = currentState;
        for (int i = 0; i < actions.Count; i++)
        {
            if (currentState != noted) break;
            var action = actions[i];
            switch (type)
            {
                case StateActionType.OnEnter: action.OnEnter(); break;
                case StateActionType.OnExit: action.OnExit(); break;
                case StateActionType.OnUpdate: action.OnUpdate(dt); break;
                case StateActionType.OnFixUpdate: action.OnFixUpdate(dt); break;
                case StateActionType.OnDestroy: action.OnDestroy(); break;
            }
        }
    }
}
