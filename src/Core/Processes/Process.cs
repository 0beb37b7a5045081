using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// A unit of work updated once per frame until it terminates itself. On termination the manager
/// raises <see cref="TerminateCallback"/> and launches the <see cref="Attached"/> processes; a
/// cancelled process does neither.
/// </summary>
public abstract class Process
{
    public event Action? TerminateCallback;

    public ProcessState State { get; private set; } = ProcessState.CREATED;

    /// <summary>Processes launched when this one terminates.</summary>
    public List<Process> Attached { get; } = new(5);

    public virtual void Update(float dt) { }

    public virtual void Pause(bool isPause) { }

    public virtual void OnBegin() { }

    public virtual void OnTerminate() { }

    public void Start()
    {
        State = ProcessState.STARTED;
        OnBegin();
    }

    public void Terminate() => State = ProcessState.TERMINATED;

    public void Cancel()
    {
        Log.Info("count down Cancel");
        State = ProcessState.CANCELLED;
    }

    public void InvokeTerminateCallback() => TerminateCallback?.Invoke();

    public void Attach(Process process) => Attached.Add(process);
}
