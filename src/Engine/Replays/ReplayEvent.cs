using System.Numerics;

namespace Engine.Replays;

/// <summary>What happened in a recorded frame.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A pointer touched the screen (Id, Position).</summary>
    Down,
    /// <summary>A touching pointer moved (Id, Position).</summary>
    Move,
    /// <summary>A pointer was lifted (Id).</summary>
    Up,
    /// <summary>A key was pressed (Id is the <see cref="Input.GameKey"/>).</summary>
    Key,
    /// <summary>The app went to the background before this frame.</summary>
    Pause,
    /// <summary>The app came back before this frame.</summary>
    Resume,
    /// <summary>The mouse wheel turned over Position by Value notches before this frame.</summary>
    Wheel,
    /// <summary>From this frame on, each frame lasts Value seconds.</summary>
    Step,
}

/// <summary>One recorded input, with the number of the frame it belongs to (the first frame is 1).</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Id = 0, Vector2 Position = default, float Value = 0f)
{
    /// <summary>Kinds that act before the frame's clocks advance; the rest act in its input phase.</summary>
    public bool BeforeFrame => Kind is ReplayEventKind.Pause or ReplayEventKind.Resume or ReplayEventKind.Wheel or ReplayEventKind.Step;
}

/// <summary>A file from the data folder as it was when the recording started (the player's save).</summary>
public sealed record ReplayStartFile(string Name, byte[] Bytes);

/// <summary>How a recorded run began.</summary>
public sealed class ReplayHeader
{
    /// <summary>Version of the build that recorded it.</summary>
    public string Build { get; init; } = "";
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The level the run was started in straight away, if any.</summary>
    public int? Level { get; init; }
    /// <summary>Settings that change how the game plays, by name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];
    public IReadOnlyList<ReplayStartFile> Files { get; init; } = [];
}

/// <summary>A whole recording as read back.</summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    /// <summary>Every input in frame order.</summary>
    public required IReadOnlyList<ReplayEvent> Events { get; init; }
    /// <summary>The last frame the recording reached.</summary>
    public required int LastFrame { get; init; }
    /// <summary>True when the run quit normally; false when the recording was cut short (a crash, a kill).</summary>
    public required bool Finished { get; init; }
}
