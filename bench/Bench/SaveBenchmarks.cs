/*
 * Setup prepares one record, its serialized bytes and a world whose data path is a fresh temporary
 * folder, and the benchmarks share them. The baselines touch only plain.bin with ready-made bytes,
 * while the game calls enter the world and go through SaveSystemGame. Setup writes through both
 * routes once, so the load benchmarks have something to read even when no save benchmark ran
 * first.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brevanto;
using Engine;

namespace Bench;

/// <summary>
/// Saving and loading the player record, each against writing or reading the same bytes
/// with File.WriteAllBytes / File.ReadAllBytes in the same run.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBenchmarks
{
    private readonly UserData _record = new() { currentLevel = 17, Music = 1, Sound = 0, Haptic = 1, AppVersion = "1.0.3", nameMusic = "back1" };
    private string _dataDir = "";
    private string _plainFile = "";
    private byte[] _bytes = [];
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("brevanto-bench-save-").FullName;
        _plainFile = Path.Combine(_dataDir, "plain.bin");
        _bytes = UserDataFormat.ToBytes(_record);
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Log.Enabled = false;
        // Must be set before the first SaveData, so that the save lands in the folder that Cleanup
        // deletes.
        _world.Paths.PersistentDataPath = _dataDir;
        using (_world.Enter()) SaveSystemGame.SaveData(_record);
        File.WriteAllBytes(_plainFile, _bytes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public void WriteAllBytes() => File.WriteAllBytes(_plainFile, _bytes);

    [Benchmark, BenchmarkCategory("Save")]
    public void SaveData()
    {
        using (_world!.Enter()) SaveSystemGame.SaveData(_record);
    }

    /// <summary>
    /// Returning the result hands it to BenchmarkDotNet, which keeps the read from being optimised
    /// away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public byte[] ReadAllBytes() => File.ReadAllBytes(_plainFile);

    [Benchmark, BenchmarkCategory("Load")]
    public UserData? LoadDataPlayer()
    {
        using (_world!.Enter()) return SaveSystemGame.LoadDataPlayer();
    }
}
