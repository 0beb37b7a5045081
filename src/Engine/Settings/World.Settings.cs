using Engine.Settings;

namespace Engine;

public sealed partial class World
{
    /// <summary>The world's settings; empty (every getter gives its default) until the game loads them.</summary>
    public GameSettings Settings { get; set; } = new();
}
