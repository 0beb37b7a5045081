using Engine;

/// <summary>A place a <see cref="VisualFlow.MoveSlot"/> can send an object to. <see cref="SlotEmpty"/> true means the slot is taken.</summary>
public class SlotCheck : Behaviour
{
    public bool SlotEmpty;

    public void SetSlot() => SlotEmpty = true;
}
