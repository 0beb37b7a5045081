using Engine.Tasks;
using VisualFlow;

/// <summary>Starts every item drag and completes once every socket holds an item; the drags go on listening.</summary>
public class FridgeItemTargetsManager : VisualAction
{
    public DragFridgeItem?[] dragFridgeItems = [];
    public BoxAreaSlot?[] _boxAreaSlots = [];

    private Func<bool>? _allFilled;

    protected override async Task OnExecuting(CancellationToken token)
    {
        foreach (var drag in dragFridgeItems)
            if (drag is not null) drag.Execute(token).Forget();
        await WaitUntilLogged(_allFilled ??= AreAllSlotsTrue, token);
    }

    /// <summary>Every socket holds an item (true for none).</summary>
    public bool AreAllSlotsTrue()
    {
        foreach (var s in _boxAreaSlots)
            if (s is null || !s.slot) return false;
        return true;
    }
}
