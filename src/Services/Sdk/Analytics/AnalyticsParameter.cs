/*
 * Carries one event value in a small immutable struct without boxing it until Value is asked for.
 * The constructor chosen fixes Kind, and Kind decides which of the three backing fields counts in
 * Value, equality, hashing and text output. The other two fields keep their default values.
 */
using System.Globalization;

namespace Vamdra.Sdk.Analytics;

/// <summary>How a parameter's value is stored.</summary>
public enum ParameterKind : byte { Text, Integer, Double }

/// <summary>One named value of an analytics event: text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    private readonly string? _text;
    private readonly long _integer;
    private readonly double _double;

    public AnalyticsParameter(string name, string value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Text;
        _text = value ?? "";
    }

    /// <summary>
    /// An int argument binds to this overload rather than to the double one, so whole numbers are
    /// kept as integers.
    /// </summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Integer;
        _integer = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Double;
        _double = value;
    }

    public string Name { get; }
    public ParameterKind Kind { get; }

    /// <summary>
    /// The fallback matters for default(AnalyticsParameter), whose Kind is Text although no
    /// constructor ran and _text is null.
    /// </summary>
    public string TextValue => _text ?? "";
    public long IntegerValue => _integer;
    public double DoubleValue => _double;

    /// <summary>The value boxed as string, long or double (what the store writes).</summary>
    public object Value => Kind switch
    {
        ParameterKind.Text => TextValue,
        ParameterKind.Integer => _integer,
        _ => _double,
    };

    /// <summary>
    /// Kinds must match, so integer 1 and double 1.0 differ. double.Equals is used instead of == so
    /// that NaN equals itself, as hashed collections need.
    /// </summary>
    public bool Equals(AnalyticsParameter other)
        => Name == other.Name && Kind == other.Kind && Kind switch
        {
            ParameterKind.Text => TextValue == other.TextValue,
            ParameterKind.Integer => _integer == other._integer,
            _ => _double.Equals(other._double),
        };

    public override bool Equals(object? obj) => obj is AnalyticsParameter p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Name, Kind, Value);

    /// <summary>
    /// The R format prints a double so that parsing the text gives the same number back.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ParameterKind.Text => $"{Name}=\"{TextValue}\"",
        ParameterKind.Integer => string.Create(CultureInfo.InvariantCulture, $"{Name}={_integer}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{Name}={_double:R}"),
    };
}
