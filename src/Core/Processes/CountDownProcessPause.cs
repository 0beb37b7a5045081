namespace Vamdra.Core.Runtime.Processes;

/// <summary>A countdown that only remembers it is paused; on iOS it then stands still instead of catching up.</summary>
public class CountDownProcessPause : CountDownProcess
{
    public bool isPause;

    public CountDownProcessPause(int _startNumber, int _endNumber) : base(_startNumber, _endNumber) { }

    public override void Update(float dt)
    {
        if (isPause && OperatingSystem.IsIOS()) return;
        base.Update(dt);
    }

    public override void Pause(bool isPause) => this.isPause = isPause;
}
