using Engine;

namespace Brevanto;

/// <summary>A class-level, parameterless game event (a mechanic's lose event, a route's end).</summary>
public delegate void Event();

/// <summary>
/// Per-world storage behind class-level events: each world keeps its own handler list, so two
/// worlds (parallel tests) never hear each other's events. Declare a private holder class per event
/// and route the event's add and remove through <see cref="Add{T}"/> and <see cref="Remove{T}"/>.
/// </summary>
public static class ClassEvents
{
    public abstract class Handlers
    {
        internal Event? List;
    }

    public static void Add<T>(Event? handler) where T : Handlers, new()
    {
        var slot = World.Current.Statics<T>();
        slot.List += handler;
    }

    public static void Remove<T>(Event? handler) where T : Handlers, new()
    {
        var slot = World.Current.Statics<T>();
        slot.List -= handler;
    }

    /// <summary>Calls every handler of the current world in subscription order; a failing handler is logged and the others still run.</summary>
    public static void Raise<T>() where T : Handlers, new()
    {
        var list = World.Current.Statics<T>().List;
        if (list is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(list))
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, handler.Target); }
        }
    }

    /// <summary>How many handlers the current world has for the event.</summary>
    public static int Count<T>() where T : Handlers, new()
        => World.Current.Statics<T>().List?.GetInvocationList().Length ?? 0;
}
