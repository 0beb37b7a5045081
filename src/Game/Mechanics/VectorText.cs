using System.Globalization;
using System.Numerics;

namespace Brevanto;

/// <summary>Vectors as the log lines show them: "(1.00, 2.50)", two decimals, whatever the machine's culture.</summary>
public static class VectorText
{
    public static string Of(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");

    public static string Of(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
