/*
 * Numbers the five FSMAction callbacks from 1, so a zeroed value names none.
 */
namespace Vamdra.Core.Runtime.StateMachine;

public enum StateActionType : byte
{
    OnEnter = 1,
    OnExit = 2,
    OnUpdate = 3,
    OnFixUpdate = 4,
    OnDestroy = 5,
}
