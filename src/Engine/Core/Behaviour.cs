/*
 * Holds the per-behaviour state and hook entry points that the world drives, plus a per-class
 * table of what each behaviour overrides. The hooks are empty virtuals, reached through the
 * internal Call methods. BehaviourTypeInfo finds by reflection which of them a class really
 * overrides and its order, and caches the answer for the process, while each instance keeps its
 * own reference to skip the lock.
 */
namespace Engine;

/// <summary>
/// A scripted component. The world calls its hooks: Awake once when its object is first active,
/// OnEnable/OnDisable as it becomes active or not, Start before its first Update, then
/// FixedUpdate, Update and LateUpdate each frame, and OnDestroy when destroyed.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    /// <summary>
    /// The slots start at -1, since 0 would be a valid list index.
    /// </summary>
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;
    /// <summary>Bits of the world's Update, LateUpdate and FixedUpdate lists this behaviour is in.</summary>
    internal byte LoopMembership;
    internal BehaviourTypeInfo? TypeInfoCache;

    internal BehaviourTypeInfo TypeInfo => TypeInfoCache ??= BehaviourTypeInfo.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again notifies nobody. The field is written before the world
            // is told, so IsActiveAndEnabled already gives the new answer during the notification.
            if (_enabled == value) return;
            _enabled = value;
            GameObject.World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && OwnerOrNull is { } go && go.ActiveInHierarchy;

    /// <summary>
    /// Changes the flag without telling the world, so no hooks follow from this call.
    /// </summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
}

/// <summary>Which hooks a behaviour class overrides, and its execution order; computed once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Shared by all worlds and threads; read and written only while holding Gate.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();
    private static readonly object Gate = new();

    public int Order { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasStart { get; private init; }
    public bool HasPause { get; private init; }
    public bool HasQuit { get; private init; }

    public static BehaviourTypeInfo Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new BehaviourTypeInfo
            {
                Order = OrderOf(type),
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasStart = Overrides(type, "Start"),
                HasPause = Overrides(type, "OnApplicationPause"),
                HasQuit = Overrides(type, "OnApplicationQuit"),
            };
            Cache[type] = info;
            return info;
        }
    }

    /// <summary>
    /// The nearest class with the attribute wins. If A has order -10 and B derives from A without
    /// one, B gets -10; if B declares 5, it gets 5. With none up to Behaviour the order is 0.
    /// </summary>
    private static int OrderOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var attr = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute), false);
            if (attr is not null) return attr.Order;
        }
        return 0;
    }

    /// <summary>
    /// Walks from the class up to, but not including, Behaviour, so an override inherited from a
    /// middle class counts and the empty virtual does not.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            // GetBaseDefinition leads back to where the virtual was first declared. An overload
            // such as Update(int), or a method hiding the hook with new, leads to its own class
            // and is not counted.
            foreach (var m in t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
