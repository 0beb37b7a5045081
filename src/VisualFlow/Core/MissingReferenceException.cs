using Engine;

namespace VisualFlow;

/// <summary>An authored reference that a script step needs is not set, or its object was destroyed.</summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException(Component owner, string field)
        : base($"{owner.GetType().Name} on '{owner.Name}': '{field}' is not set or was destroyed.")
    {
        Field = field;
    }

    public string Field { get; }
}
