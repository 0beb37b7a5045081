using System.Globalization;
using System.Text.Json;
using Engine;

namespace Vamdra.Sdk.RemoteConfig;

/// <summary>
/// The remote-configuration service of the desktop build. A fetch reads a JSON object of key to
/// value (text, number or true/false) by HTTP GET from the address in the setting
/// "remote_config_url" (also BREVANTO_REMOTE_CONFIG_URL); with no address it reads
/// <see cref="OfflineFile"/> from the content folder, so the game runs offline. Fetched values take
/// effect on <see cref="ActivateAsync"/>; keys they lack answer with the defaults.
/// Only a download runs off the main thread (a caller that awaits it on the main thread continues
/// there); the shipped file is small and local, so it is read at once, and so are the defaults and
/// the activation: their tasks are complete when returned.
/// </summary>
/// <remarks>
/// Settings: remote_config_url; remote_config_timeout (seconds a fetch may take);
/// remote_config_throttle_count fetches within remote_config_throttle_window seconds, past which a
/// fetch fails as throttled.
/// </remarks>
public sealed class RemoteConfigService : WorldModule
{
    /// <summary>The values the game ships with, content-relative; used when no address is set.</summary>
    public const string OfflineFile = "config/remote_config.json";

    public const string UrlSetting = "remote_config_url";
    public const string TimeoutSetting = "remote_config_timeout";
    public const string ThrottleCountSetting = "remote_config_throttle_count";
    public const string ThrottleWindowSetting = "remote_config_throttle_window";

    /// <summary>Longest a fetch may take, whatever the setting says.</summary>
    public const float MaxTimeoutSeconds = 300f;

    /// <summary>Largest answer read from the server.</summary>
    public const int MaxReplyBytes = 256 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Queue<DateTime> _recentFetches = new();
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private bool _fetchedActivated = true;
    private ConfigInfo _info = ConfigInfo.NeverFetched;
    private readonly CancellationTokenSource _life = new();
    private HttpClient? _http;

    /// <summary>The clock of fetch times and throttling (tests replace it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    protected override void OnAttach(World world) { }

    protected override void Detach()
    {
        _life.Cancel();
        _http?.Dispose();
    }

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    /// <summary>The values answered for keys that have no fetched value; each is kept as text.</summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        var copy = defaults.Select(kv => (kv.Key, Text(kv.Value))).ToList();
        lock (_gate)
        {
            _defaults.Clear();
            foreach (var (key, value) in copy) _defaults[key] = value;
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the current values. Zero <paramref name="cacheExpiration"/> always asks; otherwise a
    /// successful fetch younger than it is reused. Faults with <see cref="RemoteConfigFetchException"/>
    /// when throttled, unreachable, too slow or answered with something that is not a JSON object.
    /// With no address the shipped file is read before this returns, and the task is already done.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var settings = World.Settings;
        string url = settings.GetString(UrlSetting);
        // a time limit past a few minutes (or none, or not a number) is a typo, not a wish to wait for ever
        float timeout = settings.GetFloat(TimeoutSetting, 4f);
        if (!float.IsFinite(timeout) || timeout <= 0f) timeout = 4f;
        timeout = Math.Clamp(timeout, 0.05f, MaxTimeoutSeconds);
        int limit = Math.Max(1, settings.GetInt(ThrottleCountSetting, 5));
        float window = Math.Max(0f, settings.GetFloat(ThrottleWindowSetting, 60f));
        string file = Path.Combine(World.Paths.ContentRoot, OfflineFile);
        var log = World.Log;
        var now = Clock.GetUtcNow().UtcDateTime;

        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _info.FetchTime.ToUniversalTime() < cacheExpiration)
                return Task.CompletedTask;
            while (_recentFetches.Count > 0 && now - _recentFetches.Peek() >= TimeSpan.FromSeconds(window)) _recentFetches.Dequeue();
            if (_recentFetches.Count >= limit)
            {
                var until = (_recentFetches.Peek() + TimeSpan.FromSeconds(window)).ToLocalTime();
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
                log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Remote config: more than {limit} fetches within {window} s; fetching is throttled until {until:HH:mm:ss}."));
                return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Throttled, "fetch throttled"));
            }
            _recentFetches.Enqueue(now);
        }
        if (url.Length == 0) return ReadOfflineFile(file, log);
        var token = _life.Token;
        return Task.Run(() => Download(url, TimeSpan.FromSeconds(timeout), log, token), token);
    }

    /// <summary>Makes the last fetched values the active ones; true when they were new.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null || _fetchedActivated) return Task.FromResult(false);
            _active = _fetched;
            _fetchedActivated = true;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value of a key, else its default, else an empty static value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>The default of a key (an empty static value when it has none).</summary>
    public ConfigValue GetDefaultValue(string key)
    {
        lock (_gate)
            return _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.DefaultValue) : new ConfigValue("", ValueSource.StaticValue);
    }

    private Task ReadOfflineFile(string file, Logger log)
    {
        try
        {
            var read = OutsideFile.Read(file, MaxReplyBytes);
            if (!read.Ok) throw new IOException(read.Reason);
            Accept(Parse(read.Text, file, log), file, log);
            return Task.CompletedTask;
        }
        catch (RemoteConfigFetchException e)
        {
            return Task.FromException(Failed(log, e.Reason, e.Message, e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromException(Failed(log, FetchFailureReason.Error, $"{file} cannot be read ({e.Message})", e));
        }
    }

    private void Accept(Dictionary<string, string> values, string source, Logger log)
    {
        lock (_gate)
        {
            _fetched = values;
            _fetchedActivated = false;
            _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = Clock.GetUtcNow().LocalDateTime };
        }
        log.Info($"Remote config: {values.Count} value{(values.Count == 1 ? "" : "s")} fetched from {source}.");
    }

    // ---- off the main thread ----

    private async Task Download(string url, TimeSpan timeout, Logger log, CancellationToken life)
    {
        string source = Shown(url);
        try
        {
            Accept(Parse(await Get(url, timeout, life).ConfigureAwait(false), source, log), source, log);
        }
        catch (OperationCanceledException) when (life.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException e)
        {
            throw Failed(log, FetchFailureReason.Error, string.Create(CultureInfo.InvariantCulture,
                $"{source} did not answer within {timeout.TotalSeconds:0.##} s"), e);
        }
        catch (RemoteConfigFetchException e)
        {
            throw Failed(log, e.Reason, e.Message, e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw Failed(log, FetchFailureReason.Error, $"{source} cannot be read ({Reason(e)})", e);
        }
        catch (Exception e)
        {
            // whatever else the network stack throws still ends the fetch, with its reason
            throw Failed(log, FetchFailureReason.Error, $"{source} cannot be read ({e.GetType().Name}: {Reason(e)})", e);
        }
    }

    // the innermost reason is the one a person can act on ("Connection refused", "Name or service not known")
    private static string Reason(Exception e)
    {
        var text = e.Message.TrimEnd('.');
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!string.IsNullOrWhiteSpace(inner.Message) && !text.Contains(inner.Message.TrimEnd('.'), StringComparison.Ordinal))
                text += ": " + inner.Message.TrimEnd('.');
        return text;
    }

    private RemoteConfigFetchException Failed(Logger log, FetchFailureReason reason, string message, Exception inner)
    {
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        log.Warning($"Remote config: the fetch failed: {message}; the values in use stay.");
        return inner as RemoteConfigFetchException ?? new RemoteConfigFetchException(reason, message, inner);
    }

    private async Task<string> Get(string url, TimeSpan timeout, CancellationToken life)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the address in {UrlSetting} is not an http or https address");
        var http = Volatile.Read(ref _http);
        if (http is null)
        {
            var made = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, MaxAutomaticRedirections = 3 })
            {
                Timeout = Timeout.InfiniteTimeSpan,
                MaxResponseContentBufferSize = MaxReplyBytes,
            };
            http = Interlocked.CompareExchange(ref _http, made, null) ?? made;
            if (http != made) made.Dispose();
        }
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(life);
        cts.CancelAfter(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.ParseAdd("application/json");
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{Shown(url)} answered {(int)response.StatusCode} {response.ReasonPhrase}");
        return await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
    }

    /// <summary>Key to value text from a JSON object; keys whose value is not text, a number or a boolean are skipped (logged).</summary>
    internal static Dictionary<string, string> Parse(string json, string source, Logger log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{source} did not send JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{source} sent a JSON {Kind(doc.RootElement.ValueKind)}, not an object of keys to values");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default:
                        log.Warning($"Remote config: \"{p.Name}\" from {source} is a JSON {Kind(p.Value.ValueKind)}, not a text, number or true/false; it is ignored.");
                        break;
                }
            }
            return values;
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "list",
        JsonValueKind.Object => "object",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        _ => "boolean",
    };

    /// <summary>An address as it may appear in the log: no user name, password or query.</summary>
    private static string Shown(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) ? $"{u.Scheme}://{u.Authority}{u.AbsolutePath}" : "the address in " + UrlSetting;

    private static string Text(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
