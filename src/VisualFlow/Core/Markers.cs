namespace VisualFlow;

/// <summary>An action that waits over several frames and can be told from outside to stop waiting.</summary>
public interface IMultiFrameAction
{
    bool CompleteTrigger { get; }

    void SetCompleteTrigger(bool complete);
}

/// <summary>Marks the actions that compose or pace other actions.</summary>
public interface IControlFlow;

/// <summary>Marks the actions that wait for the player's input.</summary>
public interface IMechanic;
