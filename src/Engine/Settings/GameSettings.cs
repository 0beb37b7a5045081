using System.Collections;
using System.Globalization;

namespace Engine.Settings;

/// <summary>
/// The game's settings: authored values (content/settings.yaml), overridden by the player's
/// settings.yaml in the data folder, overridden by environment variables BREVANTO_ + the name in
/// capitals ('.' and '-' become '_'), overridden by the program itself. Names are lower case;
/// sections nest with '.' (ads.sdk_key ↔ BREVANTO_ADS_SDK_KEY). Values of secret settings are never
/// logged.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.yaml";
    public const string EnvironmentPrefix = "BREVANTO_";

    private static readonly string[] SecretSuffixes = ["_key", "_secret", "_token", "_password"];
    private static readonly string[] SecretNames = ["key", "secret", "token", "password"];

    private readonly Dictionary<string, string> _authored = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _player = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _environment = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly HashSet<string> _secrets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Logger? _log;

    /// <summary>Settings with no values: every getter returns its default.</summary>
    public GameSettings() { }

    /// <summary>The current world's settings.</summary>
    public static GameSettings Current => World.Current.Settings;

    /// <summary>Loads the game's settings for the given folders from the process environment.</summary>
    public static GameSettings Load(AppPaths paths, Logger log)
        => Load(Path.Combine(paths.ContentRoot, FileName), paths.PlayerSettingsPath, ProcessEnvironment(), log);

    /// <summary>
    /// Loads the layers. A missing player file is normal; a malformed one is reported in one log
    /// line and ignored as a whole, so the authored values stay.
    /// </summary>
    public static GameSettings Load(string? authoredFile, string? playerFile, IReadOnlyDictionary<string, string> environment, Logger log)
    {
        var settings = new GameSettings { _log = log };
        if (authoredFile is not null)
        {
            var read = TryRead(authoredFile, out var values, out var fault);
            if (read == OutsideFileStatus.Missing) log.Warning($"Settings: {authoredFile} is missing; built-in defaults are used.");
            else if (read == OutsideFileStatus.Read) Copy(values, settings._authored);
            else log.Error($"Settings: {authoredFile} {fault}; built-in defaults are used.");
        }
        if (playerFile is not null)
        {
            var read = TryRead(playerFile, out var values, out var fault);
            if (read == OutsideFileStatus.Read) Copy(values, settings._player);
            else if (read != OutsideFileStatus.Missing) log.Warning($"Settings: ignoring {playerFile}, it {fault}; the game's own settings are kept.");
        }
        foreach (var (name, value) in environment)
            if (name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && name.Length > EnvironmentPrefix.Length)
                settings._environment[name] = value;
        settings.LogSummary(authoredFile);
        return settings;
    }

    /// <summary>The process's environment variables that start with BREVANTO_.</summary>
    public static IReadOnlyDictionary<string, string> ProcessEnvironment()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && e.Value is string v)
                result[k] = v;
        return result;
    }

    // the fault reads after the file's name: "is malformed (...)", "cannot be read (...)"
    private static OutsideFileStatus TryRead(string path, out Dictionary<string, string> values, out string fault)
    {
        values = new();
        fault = "";
        var file = OutsideFile.Read(path, SettingsFile.MaxFileBytes);
        switch (file.Status)
        {
            case OutsideFileStatus.Read:
                try
                {
                    values = SettingsFile.Parse(file.Text);
                    return OutsideFileStatus.Read;
                }
                catch (FormatException e)
                {
                    fault = $"is malformed ({e.Message})";
                    return OutsideFileStatus.Unreadable;
                }
            case OutsideFileStatus.Missing: return file.Status;
            case OutsideFileStatus.TooLarge: fault = $"is too large ({file.Reason})"; return file.Status;
            case OutsideFileStatus.NotRegular: fault = $"is not a settings file ({file.Reason})"; return file.Status;
            default: fault = $"cannot be read ({file.Reason})"; return file.Status;
        }
    }

    private static void Copy(Dictionary<string, string> from, Dictionary<string, string> to)
    {
        foreach (var (k, v) in from) to[k] = v;
    }

    private void LogSummary(string? authoredFile)
    {
        if (_log is null) return;
        var parts = new List<string> { $"{_authored.Count} authored" };
        if (_player.Count > 0) parts.Add($"player settings.yaml sets {string.Join(", ", _player.Keys.Order(StringComparer.Ordinal))}");
        var fromEnv = Keys.Where(k => _environment.ContainsKey(EnvironmentName(k))).ToList();
        if (fromEnv.Count > 0) parts.Add($"environment sets {string.Join(", ", fromEnv)}");
        _log.Info($"Settings: {string.Join("; ", parts)}.");
    }

    // ---- names ----

    /// <summary>Names are trimmed and lower case.</summary>
    public static string NormalizeKey(string key) => key.Trim().ToLowerInvariant();

    /// <summary>The environment variable that overrides a setting: BREVANTO_ADS_SDK_KEY for ads.sdk_key.</summary>
    public static string EnvironmentName(string key)
        => EnvironmentPrefix + NormalizeKey(key).Replace('.', '_').Replace('-', '_').ToUpperInvariant();

    // settings are read every few frames by some services: the variable's name is made once per name
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _environmentNames = new(StringComparer.Ordinal);

    private string CachedEnvironmentName(string normalizedKey) => _environmentNames.GetOrAdd(normalizedKey, static k => EnvironmentName(k));

    /// <summary>Every name set in a file or by the program.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var all = new SortedSet<string>(_authored.Keys, StringComparer.Ordinal);
            all.UnionWith(_player.Keys);
            all.UnionWith(_overrides.Keys);
            return all;
        }
    }

    /// <summary>Secret settings (names ending in _key, _secret, _token or _password, and marked ones) never show their value in logs.</summary>
    public bool IsSecret(string key)
    {
        key = NormalizeKey(key);
        if (_secrets.Contains(key)) return true;
        var leaf = key[(key.LastIndexOf('.') + 1)..];
        foreach (var s in SecretNames) if (leaf == s) return true;
        foreach (var s in SecretSuffixes) if (leaf.EndsWith(s, StringComparison.Ordinal)) return true;
        return false;
    }

    public void MarkSecret(string key) => _secrets.Add(NormalizeKey(key));

    /// <summary>The value as it may appear in a log line.</summary>
    public string Display(string key)
    {
        if (!TryGet(key, out var value, out _)) return "(not set)";
        return IsSecret(key) ? (value.Length == 0 ? "(empty)" : "(secret)") : value;
    }

    // ---- values ----

    /// <summary>Sets a value above every other layer (the command line does this).</summary>
    public void Set(string key, string value) => _overrides[NormalizeKey(key)] = value;

    public bool Has(string key) => TryGet(key, out _, out _);

    public SettingSource SourceOf(string key) => TryGet(key, out _, out var source) ? source : SettingSource.None;

    /// <summary>The raw text of a setting from its highest layer.</summary>
    public bool TryGet(string key, out string value, out SettingSource source)
    {
        key = NormalizeKey(key);
        if (_overrides.TryGetValue(key, out value!)) { source = SettingSource.Override; return true; }
        if (_environment.Count > 0 && _environment.TryGetValue(CachedEnvironmentName(key), out value!)) { source = SettingSource.Environment; return true; }
        if (_player.TryGetValue(key, out value!)) { source = SettingSource.PlayerFile; return true; }
        if (_authored.TryGetValue(key, out value!)) { source = SettingSource.Authored; return true; }
        value = "";
        source = SettingSource.None;
        return false;
    }

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, out var v, out _) ? v.Trim() : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryGet(key, out var v, out var source)) return defaultValue;
        if (int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return Fallback(key, v, source, "a whole number", defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out var v, out var source)) return defaultValue;
        if (float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return Fallback(key, v, source, "a number", defaultValue);
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!TryGet(key, out var v, out var source)) return defaultValue;
        switch (v.Trim().ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": return true;
            case "false" or "no" or "off" or "0": return false;
            default: return Fallback(key, v, source, "true or false", defaultValue);
        }
    }

    /// <summary>A list setting (a YAML list, or comma-separated text in an environment variable); empty items are dropped.</summary>
    public IReadOnlyList<string> GetList(string key)
    {
        if (!TryGet(key, out var v, out _)) return [];
        return v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    private T Fallback<T>(string key, string raw, SettingSource source, string expected, T defaultValue)
    {
        key = NormalizeKey(key);
        if (_warned.Add(key))
        {
            var shown = IsSecret(key) ? "" : $" '{raw}'";
            var from = source == SettingSource.Environment ? EnvironmentName(key) : source.ToString();
            var log = _log ?? World.CurrentOrNull?.Log;
            log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings: {key}{shown} (from {from}) is not {expected}; using {defaultValue}."));
        }
        return defaultValue;
    }
}
