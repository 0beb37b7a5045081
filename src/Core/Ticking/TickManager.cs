using Engine;
using Vamdra.Core.Runtime.Singleton;

namespace Vamdra.Core.Runtime.Ticking;

/// <summary>
/// Updates registered tickables each frame and each physics step: groups in first-registration
/// order, members in registration order. Tickables may add or remove tickables while being ticked;
/// newcomers are first ticked in the next pass.
/// </summary>
[Singleton("UpdateManager", true)]
[ExecutionOrder(-4997)]
public sealed class TickManager : Singleton<TickManager>
{
    private readonly List<int> keyList = new();
    private readonly HashSet<List<ITickable>> _holed = new();
    private int _walking;

    /// <summary>Group id to its members; members removed during a pass leave a hole until it ends.</summary>
    public Dictionary<int, List<ITickable>> TickableDict { get; private set; } = new();

    /// <summary>Kept for callers that want a plain list; the manager does not use it.</summary>
    public List<ITickable> TickableList { get; private set; } = new();

    public override void Init()
    {
        keyList.Capacity = Math.Max(keyList.Capacity, 1000);
        TickableDict.EnsureCapacity(1000);
        TickableList.Capacity = Math.Max(TickableList.Capacity, 1000);
    }

    public void AddTickable(ITickable tickable)
    {
        int id = tickable.GetId();
        if (!TickableDict.TryGetValue(id, out var list))
        {
            list = new List<ITickable>(500);
            TickableDict[id] = list;
            keyList.Add(id);
        }
        list.Add(tickable);
        tickable.SetListIndex(list.Count - 1);
    }

    /// <summary>Removes a tickable from its group; the group keeps its place and stored indices stay as they are.</summary>
    public void RemoveTickable(ITickable tickable)
    {
        if (!TickableDict.TryGetValue(tickable.GetId(), out var list)) return;
        int hint = tickable.GetListIndex();
        int index = hint >= 0 && hint < list.Count && ReferenceEquals(list[hint], tickable) ? hint : list.IndexOf(tickable);
        if (index < 0) return;
        if (_walking > 0)
        {
            // leave a hole so the pass in progress keeps its place
            list[index] = null!;
            _holed.Add(list);
        }
        else list.RemoveAt(index);
    }

    protected override void Update() => Tick(fixedStep: false, Time.DeltaTime);

    protected override void FixedUpdate() => Tick(fixedStep: true, Time.DeltaTime);

    private void Tick(bool fixedStep, float dt)
    {
        _walking++;
        try
        {
            int groups = keyList.Count;
            for (int g = 0; g < groups; g++)
            {
                var list = TickableDict[keyList[g]];
                int count = list.Count;
                for (int i = 0; i < count; i++)
                {
                    var t = list[i];
                    if (t is null) continue;
                    try
                    {
                        if (fixedStep) t.OnTickableFixedUpdated(dt);
                        else t.OnTickableUpdated(dt);
                    }
                    catch (Exception e) { Log.Exception(e, t); }
                }
            }
        }
        finally { _walking--; }
        if (_walking == 0 && _holed.Count > 0)
        {
            foreach (var list in _holed) list.RemoveAll(static t => t is null);
            _holed.Clear();
        }
    }
}
