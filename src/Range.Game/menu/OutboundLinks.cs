using System.Runtime.CompilerServices;
using System.Text.Json;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The outbound addresses and the share text, read from <c>links.json</c> beside the game when it exists
/// (any value left out keeps its built-in default). Only https addresses are ever opened, and every button
/// that opens one does it through <see cref="Open"/>, so one press opens one page.
/// </summary>
public static class OutboundLinks
{
    /// <summary>Name of the settings file beside the game.</summary>
    public const string FileName = "links.json";

    public const string DefaultOwnStorePage = "https://play.google.com/store/apps/details?id=com.kelvanto.range";
    public const string DefaultDeveloperPage = "https://play.google.com/store/apps/developer?id=Kelvanto";
    public const string DefaultPrivacyPolicy = "https://bit.ly/kelvanto-privacy";
    public const string DefaultPromotedGame1 = "https://play.google.com/store/apps/details?id=com.kelvanto.brindlemoor";
    public const string DefaultPromotedGame2 = "https://play.google.com/store/apps/details?id=com.kelvanto.quellstrand";
    public const string DefaultPromotedGame3 = "https://play.google.com/store/apps/details?id=com.kelvanto.tovarique";
    public const string DefaultShareSubject = "KELVANTO";
    public const string DefaultShareText = "GAME LINK HERE + DESCRIPTION";

    /// <summary>The game's own store page (rating).</summary>
    public static string OwnStorePage { get; private set; } = DefaultOwnStorePage;
    /// <summary>The developer's store page (more games).</summary>
    public static string DeveloperPage { get; private set; } = DefaultDeveloperPage;
    /// <summary>The privacy policy.</summary>
    public static string PrivacyPolicy { get; private set; } = DefaultPrivacyPolicy;
    /// <summary>Promoted games 1 to 3.</summary>
    public static string PromotedGame1 { get; private set; } = DefaultPromotedGame1;
    public static string PromotedGame2 { get; private set; } = DefaultPromotedGame2;
    public static string PromotedGame3 { get; private set; } = DefaultPromotedGame3;
    /// <summary>Subject and text of the shared message.</summary>
    public static string ShareSubject { get; private set; } = DefaultShareSubject;
    public static string ShareText { get; private set; } = DefaultShareText;

    /// <summary>Back to the built-in values.</summary>
    public static void Reset()
    {
        OwnStorePage = DefaultOwnStorePage;
        DeveloperPage = DefaultDeveloperPage;
        PrivacyPolicy = DefaultPrivacyPolicy;
        PromotedGame1 = DefaultPromotedGame1;
        PromotedGame2 = DefaultPromotedGame2;
        PromotedGame3 = DefaultPromotedGame3;
        ShareSubject = DefaultShareSubject;
        ShareText = DefaultShareText;
    }

    /// <summary>Reads the settings file in <paramref name="folder"/>; a missing file keeps the defaults, a damaged one is logged.</summary>
    public static void LoadFrom(string? folder, DebugLog log)
    {
        Reset();
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            if (DataFolder.ReadText(folder, FileName) is { } json) Apply(json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"{FileName} could not be read ({e.Message}); the built-in links are used");
            Reset();
        }
    }

    /// <summary>Applies a JSON document of settings (unknown names are ignored).</summary>
    public static void Apply(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) continue;
            var v = p.Value.GetString() ?? "";
            switch (p.Name)
            {
                case "ownStorePage": OwnStorePage = v; break;
                case "developerPage": DeveloperPage = v; break;
                case "privacyPolicy": PrivacyPolicy = v; break;
                case "promotedGame1": PromotedGame1 = v; break;
                case "promotedGame2": PromotedGame2 = v; break;
                case "promotedGame3": PromotedGame3 = v; break;
                case "shareSubject": ShareSubject = v; break;
                case "shareText": ShareText = v; break;
            }
        }
    }

    /// <summary>Whether an address may be opened: an absolute https address with a host.</summary>
    public static bool IsOpenable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(u.Host);

    /// <summary>
    /// Host seconds within which asking for the same address again is the same press: the second click of
    /// a double click, two quick taps, a button pressed again by a bounce. Half a second is the usual
    /// double-click time of the desktops; a player who means to open the page again does it after the
    /// browser has come up, which takes longer.
    /// </summary>
    public const double RepeatWindow = 0.5;

    // When each address was last asked for, per host (host seconds, suspended frames included: an ad's INSTALL
    // is pressed while the game stands still).
    private static readonly ConditionalWeakTable<GameHost, Dictionary<string, double>> LastAsked = new();

    /// <summary>
    /// Opens an address through the system's default handler; anything but https is logged and skipped, and
    /// so is the same address asked for again within <see cref="RepeatWindow"/> of the last time (each such
    /// ask starts the window anew, so a burst of clicks opens one page). True when it was opened.
    /// </summary>
    public static bool Open(GameHost host, string url)
    {
        if (!IsOpenable(url))
        {
            host.Log.Error($"Address not opened (only https addresses are): {url}");
            return false;
        }
        var asked = LastAsked.GetOrCreateValue(host);
        double now = host.RealTime;
        bool again = asked.TryGetValue(url, out double last) && now - last < RepeatWindow;
        asked[url] = now;
        if (again)
        {
            host.Log.Info($"Address not opened again so soon (a double click): {url}");
            return false;
        }
#pragma warning disable RS0030 // this is the one place that opens addresses
        host.Shell.OpenUrl(url);
#pragma warning restore RS0030
        return true;
    }
}
