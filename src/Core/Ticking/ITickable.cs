namespace Vamdra.Core.Runtime.Ticking;

/// <summary>An object the tick manager updates every frame and every physics step, in groups.</summary>
public interface ITickable
{
    /// <summary>The group the object is updated with.</summary>
    int GetId();
    void OnTickableEnabled();
    void OnTickableDisabled();
    void OnTickableUpdated(float dt);
    void OnTickableFixedUpdated(float dt);
    void SetListIndex(int index);
    int GetListIndex();
}
