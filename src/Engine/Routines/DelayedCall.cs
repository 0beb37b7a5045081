namespace Engine.Routines;

/// <summary>A pending call by name made with Behaviour.Invoke or InvokeRepeating.</summary>
internal sealed class DelayedCall(Behaviour owner, string name, Action<object> call, double due, float rate)
{
    public readonly Behaviour Owner = owner;
    public readonly string Name = name;
    public readonly Action<object> Call = call;
    public readonly float Rate = rate;
    public double Due = due;
    public bool Cancelled;
}
