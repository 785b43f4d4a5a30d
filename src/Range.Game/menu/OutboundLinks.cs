namespace Range.Game;

/// <summary>The outbound addresses: settings of the build, one per destination, shared by every button that opens it.</summary>
public static class OutboundLinks
{
    /// <summary>The game's own store page (rating).</summary>
    public static string OwnStorePage = "https://play.google.com/store/apps/details?id=com.kelvanto.range";
    /// <summary>The developer's store page.</summary>
    public static string DeveloperPage = "https://play.google.com/store/apps/developer?id=Kelvanto";
    /// <summary>The privacy policy.</summary>
    public static string PrivacyPolicy = "https://kelvanto.example/privacy";
    /// <summary>The first promoted game's store page.</summary>
    public static string PromotedGame1 = "https://play.google.com/store/apps/details?id=com.kelvanto.brindlemoor";
    /// <summary>The second promoted game's store page.</summary>
    public static string PromotedGame2 = "https://play.google.com/store/apps/details?id=com.kelvanto.quellstrand";
    /// <summary>The third promoted game's store page.</summary>
    public static string PromotedGame3 = "https://play.google.com/store/apps/details?id=com.kelvanto.tovarique";
}
