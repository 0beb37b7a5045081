namespace Engine.Routines;

/// <summary>
/// A pending call by name made with Behaviour.Invoke or InvokeRepeating. The scheduler reuses
/// these once they are done, so a behaviour that invokes again and again allocates nothing.
/// </summary>
internal sealed class DelayedCall
{
    public Behaviour Owner = null!;
    public string Name = "";
    public Action<object> Call = null!;
    public float Rate;
    public double Due;
    public bool Cancelled;

    public DelayedCall Set(Behaviour owner, string name, Action<object> call, double due, float rate)
    {
        Owner = owner;
        Name = name;
        Call = call;
        Due = due;
        Rate = rate;
        Cancelled = false;
        return this;
    }

    /// <summary>Lets go of the behaviour and its method before the call waits in the pool.</summary>
    public void Clear()
    {
        Owner = null!;
        Name = "";
        Call = null!;
    }
}
