/*
 * Holds one key's text forms and the parsing rules shared by the authoring check and the loading
 * of defaults. Each SetValue overload turns a typed value into text that does not depend on the
 * machine's culture.
 */
using System.Globalization;

namespace Vamdra.RemoteConfig;

/// <summary>One declared key: its type, its default as text, and its current value as text.</summary>
[Serializable]
public sealed class RemoteConfigEntry
{
    public string key = "";
    public RemoteConfigType type;
    public string defaultValue = "";
    public string value = "";

    public void SetValue(bool _value) => value = _value ? "True" : "False";

    public void SetValue(int _value) => value = _value.ToString(CultureInfo.InvariantCulture);

    public void SetValue(string _value) => value = _value ?? "";

    /// <summary>Whether <see cref="defaultValue"/> reads as the entry's type.</summary>
    public bool IsValidDefaultValue() => type switch
    {
        RemoteConfigType.INT => TryParseInt(defaultValue, out _),
        RemoteConfigType.BOOL => !string.IsNullOrWhiteSpace(defaultValue) && TryParseBool(defaultValue, out _),
        _ => true,
    };

    /// <summary>
    /// Null becomes empty text and fails. " -5 " gives -5, while "1,000" and "2147483648" (one past
    /// the int range) fail with result 0.
    /// </summary>
    internal static bool TryParseInt(string? text, out int result)
        => int.TryParse((text ?? "").Trim().ToLowerInvariant(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    /// <summary>
    /// Case and outer spaces do not matter, so " TRUE " gives true; "1" and "yes" fail.
    /// </summary>
    internal static bool TryParseBool(string? text, out bool result)
        => bool.TryParse((text ?? "").Trim().ToLowerInvariant(), out result);
}
