/*
 * Checks the vibration patterns by swapping the world's vibration output for a motor that records
 * each strength it is given. Each test asks Taptic for a pattern, lets frames pass so that it
 * plays out, and reads the recorded list. The game manager is optional here: where one is present,
 * its Haptic value decides whether the motor moves.
 */
using Brevanto;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Sound;

public sealed class TapticTests : IDisposable
{
    /// <summary>A motor that writes down every strength it is set to.</summary>
    private sealed class RecordingMotor : IVibrationOutput
    {
        public bool HasVibrator { get; set; } = true;
        public readonly List<float> Strengths = new();
        public void SetStrength(float strength) => Strengths.Add(strength);
    }

    private readonly string _dataDir = Directory.CreateTempSubdirectory("brevanto-taptic-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly RecordingMotor _motor = new();

    public TapticTests()
    {
        _host.World.Paths.PersistentDataPath = _dataDir;
        _host.Run(() => _host.World.Module<Vibration>().Output = _motor);
    }

    /// <summary>
    /// The host goes first, so the world is finished with the folder before it is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The object stays inactive while gameData is assigned, so the component has its levels by the
    /// time it is activated. Haptic is set last, through Instance, which must exist by then.
    /// </summary>
    private void WithGameManager(int haptic) => _host.Run(() =>
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        go.AddComponent<GameManager>().gameData = new LevelCollection();
        go.SetActive(true);
        GameManager.Instance!.userData.Haptic = haptic;
    });

    [Fact]
    public void Success_plays_its_pattern_once_on_the_motor()
    {
        WithGameManager(haptic: 1);
        _host.Run(Taptic.Success);
        // One second far outlasts the 120 ms pattern, so a repeat would show up as extra strengths
        // in the list.
        _host.Seconds(1f);

        // 20 ms at 40, a 20 ms gap, 80 ms at 255, then off, sampled at 60 frames a second
        Assert.Equal([40 / 255f, 0f, 1f, 0f], _motor.Strengths);
        Assert.False(_host.Run(() => _host.World.Module<Vibration>().IsVibrating));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]   // anything but 1 is off
    public void The_vibration_switch_off_keeps_the_motor_still(int haptic)
    {
        WithGameManager(haptic);
        _host.Run(Taptic.Success);
        _host.Seconds(0.5f);
        Assert.Empty(_motor.Strengths);
    }

    [Fact]
    public void Without_a_game_manager_it_vibrates_and_without_a_motor_nothing_happens()
    {
        _host.Run(Taptic.Success);
        Assert.NotEmpty(_motor.Strengths);

        // The first pattern may still be running when the motor is taken away. Half a second lets
        // it end, and the second Clear drops anything it wrote meanwhile, so whatever is in the
        // list at the end could only come from Heavy.
        _motor.Strengths.Clear();
        _motor.HasVibrator = false;
        _host.Seconds(0.5f);
        _motor.Strengths.Clear();
        _host.Run(Taptic.Heavy);
        _host.Seconds(0.5f);
        Assert.Empty(_motor.Strengths);
        Assert.DoesNotContain(_host.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
