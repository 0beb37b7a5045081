/*
 * Negates the wrapped condition on each call, throwing if it is unset or destroyed instead of
 * giving an answer.
 */
namespace VisualFlow;

/// <summary>The opposite answer of another condition.</summary>
public class Invert : VisualCondition
{
    public VisualCondition? condition;

    public override bool Check()
    {
        if (condition is null || condition.IsDestroyed)
            throw new MissingReferenceException(this, nameof(condition));
        return !condition.Check();
    }
}
