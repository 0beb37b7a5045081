/*
 * Checks how RemoteConfigManager combines declared defaults with values fetched by
 * RemoteConfigService, from a ConfigServer or from the offline file. Most tests start a server,
 * build a world pointing at it, and call Fetch, which spawns the manager and waits for the fetch
 * to end. The values are then read through the typed getters and compared with the log. A failed
 * fetch also counts as finished, so success or failure must be told from the values, the log or
 * the service's Info.
 */
using Engine;
using Vamdra.RemoteConfig;
using Vamdra.Sdk.RemoteConfig;

namespace Services.Tests.RemoteConfig;

public class RemoteConfigTests
{
    private static RemoteConfigEntry Entry(string key, RemoteConfigType type, string defaultValue) => new() { key = key, type = type, defaultValue = defaultValue };

    /// <summary>
    /// The shared starting point: when no fetched value is taken, the three entries read 30, false
    /// and house.
    /// </summary>
    private static RemoteConfigData Declared(bool fetch = true) => new()
    {
        isGetRemoteConfig = fetch,
        RemoteConfigList =
        [
            Entry("Interval", RemoteConfigType.INT, "30"),
            Entry("Flag", RemoteConfigType.BOOL, "false"),
            Entry("Name", RemoteConfigType.STRING, "house"),
        ],
    };

    // a fetch that is meant to succeed is never cut short by a slow machine
    private static ServiceWorld World(string url, float timeout = 60f, int throttle = 5)
        => new(new Dictionary<string, string>
        {
            [RemoteConfigService.UrlSetting] = url,
            [RemoteConfigService.TimeoutSetting] = timeout.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [RemoteConfigService.ThrottleCountSetting] = throttle.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// Returns once the fetch has ended, whether it succeeded or not: StateFetched and FetchFinish
    /// hold in both cases, so callers must check the outcome themselves.
    /// </summary>
    private static RemoteConfigManager Fetch(ServiceWorld w, RemoteConfigData? data = null)
    {
        // The data is set on the template, before the instance is created, because the manager may
        // read it during its creation.
        var manager = w.Spawn<RemoteConfigManager>(m => m.remoteConfigData = data ?? Declared());
        Assert.True(w.PumpUntil(() => manager.StateFetched));
        Assert.Equal(RemoteFetchStatus.FetchFinish, manager.FetchStatus);
        return manager;
    }

    [Fact]
    public void Defaults_read_as_their_type_and_a_default_that_does_not_parse_has_no_value()
    {
        using var w = new ServiceWorld();
        var data = new RemoteConfigData
        {
            RemoteConfigList =
            [
                Entry("Shout", RemoteConfigType.BOOL, "  TRUE "),
                Entry("Interval", RemoteConfigType.INT, " 42 "),
                Entry("Bad", RemoteConfigType.INT, "12a"),
                Entry("Text", RemoteConfigType.STRING, "  hello "),
            ],
        };
        var m = w.Spawn<RemoteConfigManager>(x => x.remoteConfigData = data);
        w.Run(() =>
        {
            // Surrounding spaces and letter case are ignored when a BOOL is parsed.
            Assert.True(m.GetBool("Shout"));
            Assert.Equal(42, m.GetInt("Interval"));
            Assert.Equal("hello", m.GetString("Text"));
            // Three different causes give the same 0: a default that does not parse, an undeclared
            // key, and a key of another type. The log is what tells them apart, and the checks
            // below rely on it.
            Assert.Equal(0, m.GetInt("Bad"));
            Assert.Equal(0, m.GetInt("Missing"));
            Assert.Equal(0, m.GetInt("Text"));
        });
        // Values are stored in normal form: "  TRUE " becomes True, " 42 " becomes 42, and the
        // unparsable 12a becomes an empty string.
        Assert.Equal(["True", "42", "", "hello"], m.remoteConfigData.RemoteConfigList.Select(e => e.value));
        var errors = w.Log(LogLevel.Error).ToList();
        Assert.Contains("REMOTE CONFIG : cannot find parameter : Bad", errors);
        Assert.Contains("REMOTE CONFIG : cannot find parameter : Missing", errors);
        Assert.Contains(errors, e => e.StartsWith("REMOTE CONFIG : parameter Text is a STRING, not INT", StringComparison.Ordinal));
        // fetching is off: finished at once, but never fetched
        Assert.Equal(RemoteFetchStatus.FetchFinish, m.FetchStatus);
        // A full second of frames shows that no fetch starts later either.
        w.Host.Seconds(1);
        Assert.False(m.StateFetched);
        Assert.Null(m.remoteConfigModule);
    }

    /// <summary>
    /// Each row names a case and the message it must give, with null for a valid list. Elements are
    /// counted from zero, so element 1 is the second entry.
    /// </summary>
    public static TheoryData<string, string?> Lists => new()
    {
        { "ok", null },
        { "empty key", "element 1 : name or default value MUST NOT EMPTY" },
        { "blank default", "element 1 : name or default value MUST NOT EMPTY" },
        { "digits then letter", "element 1 : default value IS INVALID" },
        { "bool word", "element 1 : default value IS INVALID" },
        { "repeated key", "element 1 : Key is already existed" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_authoring_check_names_the_first_bad_entry(string which, string? expected)
    {
        // Builds the entry at index 1 that each case is about. The default arm is the valid one,
        // and its spaces around False show that the check trims before parsing, while yes is
        // refused as a BOOL.
        var second = which switch
        {
            "empty key" => Entry(" ", RemoteConfigType.INT, "1"),
            "blank default" => Entry("B", RemoteConfigType.STRING, "  "),
            "digits then letter" => Entry("B", RemoteConfigType.INT, "30s"),
            "bool word" => Entry("B", RemoteConfigType.BOOL, "yes"),
            "repeated key" => Entry("A", RemoteConfigType.INT, "2"),
            _ => Entry("B", RemoteConfigType.BOOL, " False "),
        };
        // The third entry is wrong twice, with a repeated key and an empty default, so a check
        // that went on past the first fault would give another message.
        var list = new List<RemoteConfigEntry> { Entry("A", RemoteConfigType.INT, "-7"), second, Entry("A", RemoteConfigType.STRING, "") };
        // The valid case has to lose that entry, or the list would fail at element 2.
        if (expected is null) list.RemoveAt(2);
        Assert.Equal(expected is null, RemoteConfigData.IsValidRemoteConfigList(list, out var message));
        Assert.Equal(expected ?? "", message);
        // A null list counts as valid and gives an empty message.
        Assert.True(RemoteConfigData.IsValidRemoteConfigList(null, out message) && message == "");
    }

    [Fact]
    public void A_successful_fetch_replaces_every_declared_key_on_the_main_thread()
    {
        // The reply gives a number for the INT and text for the BOOL, adds an undeclared key and
        // leaves out Name, so one fetch covers conversion, extra keys and missing keys.
        using var server = ConfigServer.Answering("""{ "Interval": 12, "Flag": "TRUE", "Unknown": "x" }""");
        using var w = World(server.Url);
        var m = Fetch(w);

        w.Run(() =>
        {
            Assert.Equal(12, m.GetInt("Interval"));
            Assert.True(m.GetBool("Flag"));
            // the server does not know it: the default sent to the service stands
            Assert.Equal("house", m.GetString("Name"));
        });
        // The stored values follow the order of declaration, and the server's TRUE is kept as
        // True.
        Assert.Equal(["12", "True", "house"], m.remoteConfigData.RemoteConfigList.Select(e => e.value));
        Assert.True(w.Logged("Fetch completed successfully!"));
        Assert.Contains(w.World.Log.Entries, e => e.Message.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        // the values were taken inside a frame of the world, not on the network's thread
        var read = Assert.Single(w.World.Log.Entries, e => e.Message == "<color=cyan>Interval = 12</color>");
        // Frame 0 would mean that the value was logged before the world had stepped.
        Assert.True(read.Frame > 0);
        Assert.True(w.Logged("<color=cyan>Name = house</color>"));
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The second column is a part of the warning that the failure must log, so each kind has to
    /// fail for its own reason and not just fail.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "down", "cannot be read" },
        { "slow", "did not answer within 0.3 s" },
        { "malformed", "did not send JSON" },
        { "not an object", "sent a JSON list, not an object" },
        { "server error", "answered 500" },
        { "redirect to a file", "cannot be read (UriFormatException: Invalid URI" },
        { "too large", "cannot be read" },
        { "nested too deep", "did not send JSON" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_ends_the_wait_and_keeps_the_defaults(string kind, string why)
    {
        // The kind "down" gives null, which a using declaration accepts, and the world then gets
        // an address without a listener. The error 500 carries a body that would otherwise be
        // valid, so the status alone must reject it. The "too large" text is MaxReplyBytes long by
        // itself, and the 18 characters of JSON around it take the reply over the limit.
        using var server = kind switch
        {
            "slow" => ConfigServer.Silent(),
            "malformed" => ConfigServer.Answering("""{ "Interval": 12, """),
            "not an object" => ConfigServer.Answering("""[ { "Interval": 12 } ]"""),
            "server error" => ConfigServer.Answering("""{ "Interval": 12 }""", 500),
            "redirect to a file" => new ConfigServer((context, _) =>
            {
                // The redirect leaves HTTP for a local file, and the fetch must end as an error
                // instead of reading that file.
                context.Response.Redirect("file:///etc/hostname");
                context.Response.Close();
                return Task.CompletedTask;
            }),
            "too large" => ConfigServer.Answering("{ \"Interval\": \"" + new string('x', RemoteConfigService.MaxReplyBytes) + "\" }"),
            "nested too deep" => ConfigServer.Answering("{ \"Interval\": " + new string('[', 5000) + new string(']', 5000) + " }"),
            _ => null,
        };
        // only the silent server is meant to run into the time limit
        using var w = World(server?.Url ?? ConfigServer.DownUrl(), timeout: kind == "slow" ? 0.3f : 60f);
        var m = Fetch(w);

        // Several of the replies contain 12, so reading 30 shows that nothing from a rejected
        // reply was taken.
        Assert.Equal(30, w.Run(() => m.GetInt("Interval")));
        Assert.Equal(["30", "False", "house"], m.remoteConfigData.RemoteConfigList.Select(e => e.value));
        Assert.True(w.Logged("Fetch encountered an error."));
        Assert.True(w.Logged("Fetch failed for unknown reason"));
        // The collected warnings are passed as the assertion's message, so a failure shows what
        // was logged instead.
        Assert.True(w.Log(LogLevel.Warning).Any(e => e.StartsWith("Remote config: the fetch failed: ", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal)), string.Join("\n", w.Log(LogLevel.Warning)));
        Assert.Equal(FetchFailureReason.Error, w.Run(() => w.World.Module<RemoteConfigService>().Info.LastFetchFailureReason));
    }

    /// <summary>
    /// Each value is unusable as a plain timeout: 3e7 seconds is 3e10 milliseconds, beyond a 32-bit
    /// integer, while NaN and -1 are no length of time. The fetch must neither throw nor give up at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("3e7")]
    [InlineData("NaN")]
    [InlineData("-1")]
    public void A_time_limit_out_of_reason_still_fetches(string timeout)
    {
        using var server = ConfigServer.Answering("""{ "Interval": 12 }""");
        using var w = new ServiceWorld(new Dictionary<string, string>
        {
            [RemoteConfigService.UrlSetting] = server.Url,
            [RemoteConfigService.TimeoutSetting] = timeout,
        });
        var m = Fetch(w);
        Assert.Equal(12, w.Run(() => m.GetInt("Interval")));
        Assert.True(w.Logged("Fetch completed successfully!"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_logged_and_its_default_kept()
    {
        // One mismatch of each sort: text that is no number, an object where a BOOL is declared,
        // and a number where a STRING is declared.
        using var server = ConfigServer.Answering("""{ "Interval": "soon", "Flag": { "on": true }, "Name": 7 }""");
        using var w = World(server.Url);
        var m = Fetch(w);

        w.Run(() =>
        {
            Assert.Equal(30, m.GetInt("Interval"));
            Assert.False(m.GetBool("Flag"));
            // A number is accepted for a STRING and kept as its text, so this entry is not an
            // error and does not fall back to house.
            Assert.Equal("7", m.GetString("Name"));
        });
        var warnings = w.Log(LogLevel.Warning).ToList();
        // Text that cannot be parsed and JSON of an unusable kind are reported by different
        // messages, and both leave the default in place.
        Assert.Contains("REMOTE CONFIG : Interval = 'soon' is not a whole number; the default is used.", warnings);
        Assert.Contains(warnings, e => e.Contains("\"Flag\"", StringComparison.Ordinal) && e.Contains("is a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void Fetches_past_the_limit_are_throttled()
    {
        using var server = ConfigServer.Answering("""{ "Interval": 12 }""");
        using var w = World(server.Url, throttle: 1);
        var service = w.Run(() => w.World.Module<RemoteConfigService>());
        // Called on the service directly, without a manager, to use up the single fetch that the
        // limit allows.
        Task first = w.Run(() => service.FetchAsync(TimeSpan.Zero));
        Assert.True(w.PumpUntil(() => first.IsCompleted));
        // The first fetch must really have succeeded; otherwise the failure below could have a
        // cause other than the limit.
        Assert.True(first.IsCompletedSuccessfully);

        var m = Fetch(w);
        // The first fetch received 12, yet the manager still reads 30: values from an earlier
        // fetch are not taken over when its own is refused.
        Assert.Equal(30, w.Run(() => m.GetInt("Interval")));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.True(service.Info.ThrottledEndTime > DateTime.Now);
        Assert.Contains(w.World.Log.Entries, e => e.Message.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        // The refused fetch never reached the network, so the server has seen the first request
        // alone.
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData("""{ "Interval": 45 }""", 45)]
    [InlineData("""{ "Interval": 45, """, 30)]
    [InlineData(null, 30)]
    public void Without_an_address_the_shipped_file_is_read_at_once_and_a_broken_or_missing_one_keeps_the_defaults(string? file, int interval)
    {
        // A content folder of the test's own, with a unique name, so the offline file can be
        // broken or left out without touching the game's content.
        var root = Path.Combine(Path.GetTempPath(), "brevanto-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        try
        {
            // The world still needs the game's settings, so they are copied; the offline file is
            // left to the next line.
            File.Copy(Path.Combine(AppPaths.FindContentRoot(), "settings.yaml"), Path.Combine(root, "settings.yaml"));
            if (file is not null) File.WriteAllText(Path.Combine(root, RemoteConfigService.OfflineFile), file);
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the folder it reads from.
            using var w = new ServiceWorld(contentRoot: root);
            // no frame has run: the fetch ended inside the manager's creation
            var m = w.Spawn<RemoteConfigManager>(x => x.remoteConfigData = Declared());
            Assert.True(m.StateFetched);
            Assert.Equal(RemoteFetchStatus.FetchFinish, m.FetchStatus);
            // An interval of 45 can come from the file alone, and 30 from the default alone, so
            // the number shows which source was used.
            Assert.Equal(interval, w.Run(() => m.GetInt("Interval")));
            Assert.True(w.Logged(file == """{ "Interval": 45 }""" ? "Fetch completed successfully!" : "Fetch encountered an error."));
            if (interval == 30)
                Assert.Contains(w.Log(LogLevel.Warning), e => e.StartsWith("Remote config: the fetch failed: ", StringComparison.Ordinal) && e.Contains(RemoteConfigService.OfflineFile, StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_game_ships_an_interval_the_offline_file_serves()
    {
        // No overrides here: the world runs on the game's own settings and content, so this test
        // fails if the shipped data goes wrong.
        using var w = new ServiceWorld();
        // Takes the declared entries from the shipped RemoteConfigManager resource and gives them
        // to a new manager, in place of the list the other tests use.
        var m = w.Spawn<RemoteConfigManager>(x => x.remoteConfigData = w.Run(() => Engine.Resources.Load<RemoteConfigManager>("RemoteConfigManager")!.remoteConfigData));
        Assert.True(w.PumpUntil(() => m.StateFetched));
        // GetInt gives 0 for a key that is missing or does not parse, so a positive number shows
        // that the entry is declared and has a usable value.
        Assert.True(w.Run(() => m.GetInt(Brevanto.RemoteConfigParamater.inter_interval)) > 0);
        // Checked after the read, because a failed lookup logs its error when the getter is
        // called.
        Assert.Empty(w.Log(LogLevel.Error));
    }
}
