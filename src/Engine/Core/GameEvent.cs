using System.Reflection;

namespace Engine;

/// <summary>
/// An authored event: callbacks wired in a template (a target object or component and a method
/// name, with an optional argument) plus listeners added at run time. Raising calls the wired
/// callbacks first, then the run-time listeners, in the order they were added.
/// </summary>
[Serializable]
public sealed class GameEvent : IRemappable
{
    public List<PersistentCall> calls = new();

    [NonSerialized] private List<Action>? _listeners;
    [NonSerialized] private Action[] _snapshot = [];
    [NonSerialized] private bool _dirty;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        (_listeners ??= new()).Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners?.Remove(listener) == true) _dirty = true;
    }

    /// <summary>Removes the run-time listeners; wired callbacks stay.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners is { Count: > 0 }) { _listeners.Clear(); _dirty = true; }
    }

    public void Invoke()
    {
        foreach (var call in calls) call.Invoke();
        if (_listeners is null) return;
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public object CloneRemapped(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = new GameEvent();
        foreach (var c in calls) copy.calls.Add(c.Remapped(remap));
        return copy;
    }
}

/// <summary>One wired callback: a method on a target, called with no argument or with one authored value.</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>Optional argument (number, bool, text or an engine object); null calls the method without one.</summary>
    public object? argument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _resolvedFor;

    public PersistentCall Remapped(Func<EngineObject?, EngineObject?> remap)
        => new() { target = remap(target), method = method, argument = argument is EngineObject eo ? remap(eo) : argument };

    public void Invoke()
    {
        if (!target.IsAlive())
        {
            return;
        }
        try
        {
            var m = Resolve(target.GetType());
            if (m is null)
            {
                Log.Error($"Wired callback {target.GetType().Name}.{method} does not exist.");
                return;
            }
            m.Invoke(target, m.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, target);
        }
        catch (Exception e)
        {
            Log.Exception(e, target);
        }
    }

    private MethodInfo? Resolve(Type type)
    {
        if (_resolvedFor == type) return _method;
        _resolvedFor = type;
        _method = FindMethod(type, method, argument);
        return _method;
    }

    /// <summary>A public instance method with no parameter, or one that accepts the argument.</summary>
    public static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return m;
            if (argument is not null && ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument)) return m;
        }
        return null;
    }
}
