using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Drives a <see cref="ProcessManager"/> from the frame loop and passes app pauses on to it.</summary>
public sealed class ProcessRythmer : Behaviour
{
    /// <summary>Scaled game time when on, real (unscaled) time when off.</summary>
    public bool useUnityTime = true;

    public ProcessManager ProcessManager { get; } = new();

    protected override void Update()
        => ProcessManager.UpdateProcesses(useUnityTime ? Time.DeltaTime : Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => ProcessManager.PauseProcesses(paused);
}
