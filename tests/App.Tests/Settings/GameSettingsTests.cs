/*
 * Checks how a setting gets its value from four layers: the authored YAML file, the player's file
 * over it, environment variables over both, and values set by the program on top. Load writes the
 * YAML texts to a temporary folder and passes the environment as a dictionary, so each test picks
 * the variables it sees. The tests then read values and sources back, and go through the shared
 * log for what was reported. xUnit makes a new instance for each case, so the log holds only that
 * case's entries.
 */
using Engine;
using Engine.Settings;

namespace App.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Logger _log = new(false);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The tests compare against these values, so a change here must be followed below. For
    /// instance 0.2 and 1.0 are what must remain when a player file is rejected.
    /// </summary>
    private const string Authored = """
        remote_config_url: ""
        tap_time_threshold: 0.2
        ads:
          sdk_key: "authored-key-123"
          unit_ids:
            banner: "banner-a"
          placements: [Next, Play_Again]
        house_ads:
          fill: 1.0
          fail_loads: false
        """;

    /// <summary>
    /// Without player text the path names a file that is never written, which covers a player who
    /// has no settings file. The first theory row shows that this logs nothing above Info.
    /// </summary>
    private GameSettings Load(string? player = null, Dictionary<string, string>? env = null)
        => GameSettings.Load(_dir.File("content.yaml", Authored), player is null ? _dir.File("none.yaml") : _dir.File("player.yaml", player),
            env ?? new Dictionary<string, string>(), _log);

    [Theory]
    // key, player file, environment variable (name=value), value expected, source expected
    [InlineData("house_ads.fill", null, null, "1.0", SettingSource.Authored)]
    [InlineData("house_ads.fill", "house_ads:\n  fill: 0.5\n", null, "0.5", SettingSource.PlayerFile)]
    [InlineData("house_ads.fill", "house_ads:\n  fill: 0.5\n", "BREVANTO_HOUSE_ADS_FILL=0.25", "0.25", SettingSource.Environment)]
    [InlineData("remote_config_url", null, "BREVANTO_REMOTE_CONFIG_URL=http://127.0.0.1:8080/rc.json", "http://127.0.0.1:8080/rc.json", SettingSource.Environment)]
    [InlineData("ads.unit_ids.banner", "ads:\n  unit_ids:\n    banner: banner-p\n", null, "banner-p", SettingSource.PlayerFile)]
    [InlineData("new_in_player_file", "new_in_player_file: yes\n", null, "yes", SettingSource.PlayerFile)]
    [InlineData("only_in_environment", null, "BREVANTO_ONLY_IN_ENVIRONMENT=7", "7", SettingSource.Environment)]
    [InlineData("ads.unit_ids.banner", null, "BREVANTO_ADS_UNIT_IDS_BANNER=banner-e", "banner-e", SettingSource.Environment)]
    public void Player_file_overrides_authored_and_environment_overrides_both(string key, string? player, string? env, string value, SettingSource source)
    {
        var vars = new Dictionary<string, string>();
        // Splits at the first '=', so a value may contain others: "BREVANTO_HOUSE_ADS_FILL=0.25"
        // gives that name and "0.25".
        if (env is not null) vars[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
        var settings = Load(player, vars);
        Assert.Equal(value, settings.GetString(key));
        Assert.Equal(source, settings.SourceOf(key));
        // Overriding a value, or adding a key that the authored file lacks, counts as normal use
        // and must not be reported as a problem.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Program_overrides_beat_every_layer_and_names_ignore_case()
    {
        // All four layers hold a different value for this key: 0.2 authored, 0.3 from the player,
        // 0.4 from the environment and 0.5 set below. The result therefore tells which one won.
        var settings = Load("tap_time_threshold: 0.3\n", new() { ["BREVANTO_TAP_TIME_THRESHOLD"] = "0.4" });
        settings.Set("Tap_Time_Threshold", "0.5");
        Assert.Equal(0.5f, settings.GetFloat("tap_time_threshold"));
        Assert.Equal(SettingSource.Override, settings.SourceOf("TAP_TIME_THRESHOLD"));
        // Dots and underscores both come out as underscores in the variable's name, so two keys
        // that differ only in these would share one variable.
        Assert.Equal("BREVANTO_ADS_UNIT_IDS_BANNER", GameSettings.EnvironmentName("ads.unit_ids.banner"));
    }

    [Fact]
    public void Reading_a_setting_again_allocates_nothing_with_an_environment_layer()
    {
        // services read settings every few frames
        var settings = Load(env: new() { ["BREVANTO_HOUSE_ADS_FILL"] = "0.25" });
        void Read()
        {
            settings.GetBool("house_ads.fail_loads");
            settings.GetFloat("house_ads.fill");
            settings.GetFloat("tap_time_threshold");
        }
        // The first round runs unmeasured, so that one-time work such as JIT compilation is not
        // counted.
        Read();
        // the least of three runs: the test host now and then books bytes to a thread that allocates none
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least != 0; run++)
        {
            // The counter belongs to the current thread, so the reads must stay on it to be
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 100 rounds of three reads make 300, so even a single small allocation in one getter
            // shows up a hundredfold.
            for (int i = 0; i < 100; i++) Read();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // The environment's 0.25 must be the value read, not the authored 1.0; otherwise the
        // measurement would have passed over the layer it is about.
        Assert.Equal(0.25f, settings.GetFloat("house_ads.fill"));
    }

    [Theory]
    [InlineData("house_ads: [unclosed\n", "line")]
    [InlineData("- just\n- a list\n", "map")]
    [InlineData("fill: 1\nfill: 2\n", "twice")]
    [InlineData("ads:\n  unit_ids:\n    - {a: 1}\n", "plain values")]
    public void Malformed_player_file_is_reported_in_one_line_and_ignored_whole(string player, string reason)
    {
        // A valid line goes ahead of the malformed part. If the file were applied up to its error,
        // the threshold would read 9 and not the authored 0.2.
        var settings = Load("tap_time_threshold: 9\n" + player);
        Assert.Equal(0.2f, settings.GetFloat("tap_time_threshold"));
        Assert.Equal("1.0", settings.GetString("house_ads.fill"));
        var problems = _log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
        // One bad file gives exactly one entry above Info, and the checks below want the file name
        // and the reason in that entry.
        var line = Assert.Single(problems);
        Assert.Contains("player.yaml", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.DoesNotContain('\n', line.Message);
    }

    [Fact]
    public void Typed_getters_parse_invariantly_and_fall_back_to_the_default_with_one_warning()
    {
        var settings = Load("count: 12\nratio: 0.75\nflag: on\nbad_int: twelve\nbad_bool: maybe\nhuge: 1e99\n");
        Assert.Equal(12, settings.GetInt("count"));
        Assert.Equal(0.75f, settings.GetFloat("ratio"));
        Assert.True(settings.GetBool("flag"));
        // The default passed is the opposite of the authored false, so a getter that fell back
        // would be caught.
        Assert.False(settings.GetBool("house_ads.fail_loads", true));
        Assert.Equal(5, settings.GetInt("missing", 5));
        Assert.Equal(["Next", "Play_Again"], settings.GetList("ads.placements"));

        Assert.Equal(3, settings.GetInt("bad_int", 3));
        // Asked a second time on purpose: the count below allows one warning for each bad key, not
        // one for each read.
        Assert.Equal(3, settings.GetInt("bad_int", 3));
        Assert.True(settings.GetBool("bad_bool", true));
        // 1e99 is beyond the range of a float (about 3.4e38), so it counts as unreadable and the
        // default is returned instead of infinity.
        Assert.Equal(1f, settings.GetFloat("huge", 1f));
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The three are bad_int, bad_bool and huge. The key "missing" adds none, since an absent
        // setting is no mistake.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("bad_int 'twelve'") && w.Contains("using 3"));
    }

    [Fact]
    public void Secret_values_never_reach_the_log()
    {
        // Each layer holds a different sdk_key, so the search at the end covers the overridden
        // values as well as the winning one.
        var settings = Load("ads:\n  sdk_key: player-secret-456\n", new() { ["BREVANTO_ADS_SDK_KEY"] = "env-secret-789", ["BREVANTO_ADS_API_TOKEN"] = "tok" });
        settings.MarkSecret("remote_config_url");
        Assert.Equal("env-secret-789", settings.GetString("ads.sdk_key"));
        // Nothing here marks these two keys, so they must be recognised as secret by themselves,
        // while a unit id stays readable.
        Assert.True(settings.IsSecret("ads.sdk_key"));
        Assert.True(settings.IsSecret("ads.api_token"));
        Assert.False(settings.IsSecret("ads.unit_ids.banner"));
        Assert.Equal("(secret)", settings.Display("ads.sdk_key"));
        // An empty value shows as "(empty)" even when the key is marked secret, which tells a
        // reader of the log that nothing was set.
        Assert.Equal("(empty)", settings.Display("remote_config_url"));
        Assert.Equal("banner-a", settings.Display("ads.unit_ids.banner"));

        // a malformed secret is reported by name only
        settings.Set("ads.retry_key", "not-a-number-secret");
        // Reading text as a number makes the getter warn. For a secret key that warning must carry
        // the name without the value it could not parse.
        Assert.Equal(1, settings.GetInt("ads.retry_key", 1));
        var all = string.Join("\n", _log.Entries.Select(e => e.Message));
        Assert.Contains("ads.sdk_key", all);
        Assert.Contains("ads.retry_key", all);
        foreach (var secret in new[] { "authored-key-123", "player-secret-456", "env-secret-789", "not-a-number-secret" })
            Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void Missing_or_broken_authored_file_leaves_defaults_and_says_so()
    {
        // The player path may be null, and then only the authored file and the environment are
        // left to read.
        var missing = GameSettings.Load(_dir.File("absent.yaml"), null, new Dictionary<string, string>(), _log);
        Assert.Equal(20f, missing.GetFloat("fingers.tap_distance_threshold", 20f));
        var broken = GameSettings.Load(_dir.File("broken.yaml", "a: [\n"), null, new Dictionary<string, string>(), _log);
        Assert.Empty(broken.Keys);
        // The two cases differ in level: an absent authored file is a warning, one that cannot be
        // parsed is an error. Neither throws, and getters go on with their defaults.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("absent.yaml"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken.yaml"));
    }
}
