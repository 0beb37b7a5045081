namespace Engine;

/// <summary>
/// The phases of one frame, in the order they run. Modules hook their work into a phase;
/// behaviour hooks run between them (Start and Update after Physics, LateUpdate after Tweens).
/// </summary>
public enum FramePhase
{
    /// <summary>Input sampling and finger events.</summary>
    Input,
    /// <summary>Once per fixed step, after the behaviours' FixedUpdate: the physics simulation and its callbacks.</summary>
    PhysicsStep,
    /// <summary>After Update: task continuations, delayed calls and routines.</summary>
    Tasks,
    /// <summary>Tweens advance.</summary>
    Tweens,
    /// <summary>After LateUpdate: drawing (the desktop host) or nothing (headless).</summary>
    Draw,
    /// <summary>End-of-frame waits such as screen captures; destruction follows.</summary>
    EndOfFrame,
}
