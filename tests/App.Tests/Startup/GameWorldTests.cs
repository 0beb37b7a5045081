/*
 * Checks that GameWorld.Create turns its options into a working world: data folder, settings, log
 * file and random seed. The first test also starts the game under a headless host and runs one
 * frame to see the opening scene. The second prepares a data folder beforehand and checks what
 * Create does with the files it finds there.
 */
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace App.Tests.Startup;

public sealed class GameWorldTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Create_wires_folders_settings_log_and_seed_and_the_first_scene_opens()
    {
        // Neither "fresh" nor "data" exists yet, so Create has to make both levels.
        var data = Path.Combine(_dir.Path, "fresh", "data");
        using var world = GameWorld.Create(new GameOptions
        {
            DataDir = data,
            Seed = 42,
            Mute = true,
            LogToFile = true,
            Environment = new Dictionary<string, string> { ["BREVANTO_REMOTE_CONFIG_URL"] = "http://localhost:9/rc.json" },
        });
        Assert.Equal(data, world.Paths.PersistentDataPath);
        Assert.True(Directory.Exists(data));
        Assert.Equal(42, world.Random.Seed);
        Assert.True(world.Settings.GetBool(GameWorld.MuteSetting));
        Assert.Equal("http://localhost:9/rc.json", world.Settings.GetString("remote_config_url"));

        // the shipped settings load cleanly and carry what the other parts read
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(world.Settings.GetFloat("fingers.tap_time_threshold") > 0);
        Assert.True(world.Settings.GetFloat("fingers.tap_distance_threshold") > 0);
        // The default passed is true, so false can only come from the shipped settings.
        Assert.False(world.Settings.GetBool("virtual_camera", true));
        Assert.NotEqual("", world.Settings.GetString("ads.sdk_key"));
        Assert.True(world.Settings.IsSecret("ads.sdk_key"));
        // The file is read while the world is still open, so log lines must reach it without
        // waiting for Dispose.
        Assert.DoesNotContain(world.Settings.GetString("ads.sdk_key"), File.ReadAllText(world.Paths.LogFilePath));
        Assert.Contains("seed 42", File.ReadAllText(world.Paths.LogFilePath));

        // Declared after the world, so it is disposed first and never outlives the world it runs.
        using var host = new HeadlessHost(world);
        host.Run(() => GameWorld.Start(world));
        // The camera and the clear colour are read only after a frame has run with the scene
        // started.
        host.Frames(1);
        Assert.NotNull(host.Run(() => Camera.Main));
        Assert.Equal(BackdropScene.Sky, world.DrawList.ClearColor);
    }

    [Fact]
    public void Player_settings_file_in_the_data_folder_overrides_the_shipped_one_and_log_starts_fresh()
    {
        File.WriteAllText(_dir.File("settings.yaml"), "fingers:\n  tap_time_threshold: 0.35\n");
        File.WriteAllText(_dir.File("log.txt"), "previous run\n");
        // Both files must be in place before this call, as Create reads the settings and starts
        // the log anew.
        using var world = GameWorld.Create(new GameOptions { DataDir = _dir.Path, LogToFile = true, Environment = new Dictionary<string, string>() });
        Assert.Equal(0.35f, world.Settings.GetFloat("fingers.tap_time_threshold"));
        Assert.DoesNotContain("previous run", File.ReadAllText(world.Paths.LogFilePath));
    }
}
