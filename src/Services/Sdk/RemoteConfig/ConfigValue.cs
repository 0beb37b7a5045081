using System.Globalization;

namespace Vamdra.Sdk.RemoteConfig;

/// <summary>Where a value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One configuration value, kept as text and read as the type the caller asks for.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public bool TryGetLong(out long value)
        => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public bool TryGetDouble(out double value)
        => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>true/false as words (any case), also 1/0, yes/no, on/off; an empty value is false.</summary>
    public bool TryGetBoolean(out bool value)
    {
        switch (StringValue.Trim().ToLowerInvariant())
        {
            case "true" or "t" or "1" or "yes" or "y" or "on": value = true; return true;
            case "false" or "f" or "0" or "no" or "n" or "off" or "": value = false; return true;
            default: value = false; return false;
        }
    }

    /// <summary>The value as a 64-bit integer; throws <see cref="FormatException"/> when it is not one.</summary>
    public long LongValue => TryGetLong(out var v) ? v : throw new FormatException($"'{StringValue}' is not a whole number");

    public double DoubleValue => TryGetDouble(out var v) ? v : throw new FormatException($"'{StringValue}' is not a number");

    /// <summary>The value as a boolean; throws <see cref="FormatException"/> when it is not one.</summary>
    public bool BooleanValue => TryGetBoolean(out var v) ? v : throw new FormatException($"'{StringValue}' is not true or false");

    public override string ToString() => StringValue;
}
