using Engine;

namespace VisualFlow;

/// <summary>A yes/no question about the scene, answered on every call.</summary>
public abstract class VisualCondition : Behaviour
{
    public abstract bool Check();
}
