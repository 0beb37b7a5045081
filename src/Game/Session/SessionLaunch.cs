namespace Brevanto;

/// <summary>How the run was asked to begin (per world): straight into an authored level, or at home.</summary>
public sealed class SessionLaunch
{
    /// <summary>The authored level to start in, from 1; null opens the home screen. Taken once.</summary>
    public int? Level;
}
