namespace Engine.Input;

/// <summary>The keys the game understands, whatever device sent them (keyboard, gamepad, a replay).</summary>
public enum GameKey : byte
{
    /// <summary>Escape, the gamepad's B: one step back.</summary>
    Back,
    /// <summary>Tab: the next focusable thing.</summary>
    Next,
    /// <summary>Shift+Tab: the previous one.</summary>
    Previous,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Space or Enter, the gamepad's A: tap, press, pick up or drop.</summary>
    Press,
}

/// <summary>
/// Key presses of one world. Hosts queue them between frames (<see cref="Press"/>); they are
/// handed out early in the next frame's input phase, before the fingers, in the order pressed.
/// </summary>
public sealed class KeyInput : WorldModule
{
    /// <summary>Where in the input phase keys are handed out: after staged scene work, before fingers.</summary>
    public const int PhaseOrder = -1000;

    private readonly List<GameKey> _queued = new();
    private readonly List<GameKey> _thisFrame = new();

    /// <summary>Raised in the input phase for every key pressed since the last frame.</summary>
    public event Action<GameKey>? KeyPressed;

    /// <summary>Keys handed out this frame.</summary>
    public IReadOnlyList<GameKey> ThisFrame => _thisFrame;

    /// <summary>Queues a press for the coming frame.</summary>
    public void Press(GameKey key) => _queued.Add(key);

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Input, PhaseOrder, Process);

    private void Process()
    {
        _thisFrame.Clear();
        if (_queued.Count == 0) return;
        _thisFrame.AddRange(_queued);
        _queued.Clear();
        for (int i = 0; i < _thisFrame.Count; i++)
        {
            var handlers = KeyPressed;
            if (handlers is null) return;
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try { handler(_thisFrame[i]); }
                catch (Exception e) { World.Log.Exception(e, handler.Target); }
            }
        }
    }
}
