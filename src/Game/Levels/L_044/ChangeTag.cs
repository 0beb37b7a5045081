using Engine;
using VisualFlow;

namespace Brevanto;

/// <summary>Makes an object an obstacle: tagged "Block" and back on the default physics layer.</summary>
public class ChangeTag : InstantAction
{
    public const string BlockTag = "Block";

    public GameObject? objTarget;

    protected override void Act()
    {
        var target = Require(objTarget, nameof(objTarget));
        target.Tag = BlockTag;
        target.Layer = 0;
    }
}
