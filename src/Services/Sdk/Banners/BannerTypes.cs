using System.Globalization;

namespace Vamdra.Sdk.Banners;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in reference pixels of the interface (1080 × 1920).</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>Stands for the full width of the screen.</summary>
    public const int FullWidth = -1;

    /// <summary>Height of an anchored adaptive banner, in reference pixels; it fits the 170 the screens keep free.</summary>
    public const int AdaptiveHeight = 150;

    /// <summary>The anchored adaptive banner for the current orientation at the given width (<see cref="FullWidth"/> for the screen's).</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, AdaptiveHeight);

    public bool IsFullWidth => Width == FullWidth;
}

/// <summary>What a load asks for; extras go to the network as they are ("collapsible" = "bottom").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>A paid impression's value: micro-units of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(long Value, string CurrencyCode, string Precision);

/// <summary>Why a load failed.</summary>
public sealed record LoadAdError(int Code, string Message)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}");
}

/// <summary>What the network answered to a load.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName, bool Collapsible)
{
    public override string ToString()
        => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName}, Collapsible: {(Collapsible ? "bottom" : "no")} }}";
}
