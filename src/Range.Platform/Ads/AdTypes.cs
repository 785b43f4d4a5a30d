namespace Range.Platform.Ads;

/// <summary>Where a banner is anchored on screen; the numbers are the stored values.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>The named banner sizes of the first network.</summary>
public enum AdSizeKind { Standard, Smart, AnchoredAdaptive, MediumRectangle }

/// <summary>
/// A banner size in device-independent points. Full-width sizes take the width of the screen when they
/// are drawn.
/// </summary>
public readonly record struct AdSize(AdSizeKind Kind, int Width, int Height, bool FullWidth)
{
    /// <summary>The standard 320 × 50 banner.</summary>
    public static readonly AdSize Banner = new(AdSizeKind.Standard, 320, 50, false);
    /// <summary>The 300 × 250 medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(AdSizeKind.MediumRectangle, 300, 250, false);
    /// <summary>The smart banner: full width, 32 points high in landscape.</summary>
    public static readonly AdSize SmartBanner = new(AdSizeKind.Smart, 0, 32, true);

    /// <summary>The anchored adaptive banner for the landscape screen at <paramref name="width"/> points.</summary>
    public static AdSize AnchoredAdaptiveLandscape(int width) =>
        new(AdSizeKind.AnchoredAdaptive, Math.Max(0, width), AdScreen.AdaptiveHeight(width), width <= 0);

    /// <summary>The anchored adaptive banner at the full screen width.</summary>
    public static AdSize AnchoredAdaptiveFullWidth() => AnchoredAdaptiveLandscape(AdScreen.WidthPoints);
}

/// <summary>
/// The pretend phone screen the ads are laid out on: 960 × 540 points in landscape, two interface
/// units a point, so an ad scales with the rest of the interface.
/// </summary>
public static class AdScreen
{
    /// <summary>Screen width in points.</summary>
    public const int WidthPoints = 960;
    /// <summary>Screen height in points.</summary>
    public const int HeightPoints = 540;
    /// <summary>Interface units per point.</summary>
    public const float UnitsPerPoint = 1920f / WidthPoints;

    /// <summary>Height of an anchored adaptive banner: a sixth of the screen height, 50 to 90 points.</summary>
    public static int AdaptiveHeight(int width) => Math.Clamp(HeightPoints / 6, 50, 90);
}

/// <summary>One ad request; the keywords travel with it.</summary>
public sealed class AdRequest
{
    /// <summary>A request with the given keywords (none for a plain one).</summary>
    public AdRequest(params string[] keywords) => Keywords = keywords.ToArray();

    /// <summary>The keywords.</summary>
    public IReadOnlyList<string> Keywords { get; }
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError
{
    /// <summary>An error with a code and a text.</summary>
    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    /// <summary>The network's code.</summary>
    public int Code { get; }
    /// <summary>The text.</summary>
    public string Message { get; }

    /// <inheritdoc/>
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the network says about the ad it served.</summary>
public sealed class AdResponseInfo
{
    internal AdResponseInfo(string responseId, string adapter)
    {
        ResponseId = responseId;
        Adapter = adapter;
    }

    /// <summary>The response's identifier.</summary>
    public string ResponseId { get; }
    /// <summary>Which source filled it.</summary>
    public string Adapter { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {Adapter} }}";
}

/// <summary>A reward earned by watching a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>What the first network reports when it has started (the game ignores it).</summary>
public sealed class AdInitStatus
{
    internal AdInitStatus(IReadOnlyDictionary<string, bool> adapters) => Adapters = adapters;

    /// <summary>Ready state of each mediation source.</summary>
    public IReadOnlyDictionary<string, bool> Adapters { get; }
}
