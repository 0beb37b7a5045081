using VisualFlow;

namespace Brevanto;

/// <summary>Stops a wandering object and its buzz.</summary>
public class PauseMoveTween : InstantAction
{
    public MovePathRandom? movePath;

    protected override void Act() => Require(movePath, nameof(movePath)).PauseMove();
}
