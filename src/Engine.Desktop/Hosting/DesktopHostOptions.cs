namespace Engine.Desktop.Hosting;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; init; } = "Brevanto";
    /// <summary>Client area size in pixels; portrait like a phone by default.</summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool FullScreen { get; init; }
    public bool AllowResizing { get; init; } = true;
    /// <summary>Skip painting frames that would show what the window already shows.</summary>
    public bool SkipUnchangedFrames { get; init; } = true;
    /// <summary>Losing the focus pauses the game as a phone's background would; a replay keeps playing.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
}
