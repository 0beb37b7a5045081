using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// Owns running processes. Each cycle updates them in launch order, finishes the ones that
/// terminated (callback, then their chain) and drops the cancelled ones; processes chained to a
/// finished one are launched at the end of the cycle and first updated in the next.
/// </summary>
public sealed class ProcessManager
{
    private readonly List<Process> processes = new(100);
    private readonly List<Process> toRemove = new(20);
    private readonly List<Process> toStart = new(20);

    /// <summary>Processes in the manager, including ones that finished in the current cycle.</summary>
    public IReadOnlyList<Process> Processes => processes;

    public void LaunchProcess(Process process)
    {
        processes.Add(process);
        process.Start();
    }

    public void UpdateProcesses(float dt)
    {
        int count = processes.Count;
        for (int i = 0; i < count && i < processes.Count; i++)
        {
            var p = processes[i];
            if (toRemove.Contains(p)) continue;
            try
            {
                if (p.State == ProcessState.STARTED) p.Update(dt);
                if (p.State == ProcessState.CANCELLED) toRemove.Add(p);
                else if (p.State == ProcessState.TERMINATED) TerminateProcess(p);
            }
            catch (Exception e)
            {
                // a faulty process is dropped; the others go on
                Log.Exception(e, p);
                if (!toRemove.Contains(p)) toRemove.Add(p);
            }
        }
        UpdateProcessList();
    }

    /// <summary>Pauses or resumes every process that is still running.</summary>
    public void PauseProcesses(bool isPause)
    {
        for (int i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            if (p.State is ProcessState.TERMINATED or ProcessState.CANCELLED) continue;
            try { p.Pause(isPause); }
            catch (Exception e) { Log.Exception(e, p); }
        }
    }

    /// <summary>Finishes a process: its end step, its callback, then its chain.</summary>
    public void TerminateProcess(Process process)
    {
        if (process.State == ProcessState.CANCELLED || toRemove.Contains(process)) return;
        if (process.State != ProcessState.TERMINATED) process.Terminate();
        process.OnTerminate();
        // its end step may find its target gone and cancel instead
        if (process.State == ProcessState.CANCELLED)
        {
            toRemove.Add(process);
            return;
        }
        process.InvokeTerminateCallback();
        // the callback may have restarted it
        if (process.State != ProcessState.TERMINATED) return;
        toRemove.Add(process);
        toStart.AddRange(process.Attached);
    }

    /// <summary>Drops a process without its callback or chain.</summary>
    public void CancelProcess(Process process)
    {
        if (process.State != ProcessState.CANCELLED) process.Cancel();
        if (processes.Contains(process) && !toRemove.Contains(process)) toRemove.Add(process);
    }

    /// <summary>Removes finished processes, then launches the queued chained ones.</summary>
    public void UpdateProcessList()
    {
        foreach (var p in toRemove) processes.Remove(p);
        toRemove.Clear();
        if (toStart.Count == 0) return;
        int n = toStart.Count;
        for (int i = 0; i < n; i++) LaunchProcess(toStart[i]);
        toStart.RemoveRange(0, n);
    }
}
