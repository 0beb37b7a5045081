namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// Names the resource template to instantiate when no instance of a singleton exists, and whether
/// a found instance survives scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SingletonAttribute : Attribute
{
    public SingletonAttribute(string _name, bool _isDontDestroy)
    {
        Name = _name;
        IsDontDestroy = _isDontDestroy;
    }

    public SingletonAttribute(string _name)
    {
        Name = _name;
    }

    /// <summary>Resource path of an object template carrying the singleton's component.</summary>
    public string Name { get; set; }

    /// <summary>Keep the found instance's object alive across scene loads.</summary>
    public bool IsDontDestroy { get; set; }
}
