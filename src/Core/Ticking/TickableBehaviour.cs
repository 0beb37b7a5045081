using Engine;

namespace Vamdra.Core.Runtime.Ticking;

/// <summary>
/// A behaviour ticked by the <see cref="TickManager"/> while it is active. All tickable behaviours
/// form one group; subclasses override the two tick hooks.
/// </summary>
public abstract class TickableBehaviour : Behaviour, ITickable
{
    private static readonly int GroupId = typeof(TickableBehaviour).GetHashCode();

    [NonSerializedField] public bool isAdded;
    [NonSerializedField] public int listIndex;

    protected override void OnEnable() => OnTickableEnabled();

    protected override void OnDisable() => OnTickableDisabled();

    public int GetId() => GroupId;

    public virtual void OnTickableEnabled()
    {
        if (isAdded) return;
        TickManager.GetInstance();
        var manager = TickManager.Instance;
        if (manager is null) return;
        manager.AddTickable(this);
        isAdded = true;
    }

    public virtual void OnTickableDisabled()
    {
        if (!isAdded) return;
        TickManager.Instance?.RemoveTickable(this);
        isAdded = false;
    }

    public virtual void OnTickableUpdated(float dt) { }

    public virtual void OnTickableFixedUpdated(float dt) { }

    public void SetListIndex(int index) => listIndex = index;

    public int GetListIndex() => listIndex;
}
