/*
 * Checks the ways out of the game: the share request and its desktop form, which copies to the
 * clipboard, and the rules by which OutboundLinks opens web addresses. Tests build a MenuHost,
 * load a scene where one is needed, press buttons by name or call the handlers, then read what the
 * host's shell recorded in Clipboard and OpenedUrls. The addresses are static state in
 * OutboundLinks, so the test that loads them from a file has to reset them before another test
 * reads them.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class ShareAndLinksTests
{
    /// <summary>
    /// Writes each bridge call as one line of text, in call order. Static strings come back as
    /// their field name in angle brackets and objects as the words intent and activity, so a later
    /// line shows which earlier result was passed on: setAction given the ACTION_SEND constant
    /// reads intent.setAction(&lt;ACTION_SEND&gt;).
    /// </summary>
    private sealed class RecordingBridge : ISendIntentBridge
    {
        public readonly List<string> Calls = new();
        public string GetStaticString(string className, string field) { Calls.Add($"static {className}.{field}"); return "<" + field + ">"; }
        public object NewObject(string className) { Calls.Add($"new {className}"); return "intent"; }
        public object GetStaticObject(string className, string field) { Calls.Add($"static {className}.{field}"); return "activity"; }
        public void Call(object target, string method, params object[] args) => Calls.Add($"{target}.{method}({string.Join(", ", args)})");
    }

    [Fact]
    public void Share_makes_the_send_request_in_order_with_the_default_subject_and_text()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        var share = m.Find<Share>();
        var bridge = new RecordingBridge();
        share.Bridge = bridge;
        share.shareText();
        // Comparing the whole list pins the order and the number of calls as well as their
        // arguments, so an extra, missing or swapped call fails.
        Assert.Equal(new[]
        {
            "new android.content.Intent",
            "static android.content.Intent.ACTION_SEND",
            "intent.setAction(<ACTION_SEND>)",
            "intent.setType(text/plain)",
            "static android.content.Intent.EXTRA_SUBJECT",
            "intent.putExtra(<EXTRA_SUBJECT>, KELVANTO)",
            "static android.content.Intent.EXTRA_TEXT",
            "intent.putExtra(<EXTRA_TEXT>, GAME LINK HERE + DESCRIPTION)",
            $"static {SendIntent.PlayerClass}.currentActivity",
            "activity.startActivity(intent)",
        }, bridge.Calls);
    }

    [Fact]
    public void On_the_desktop_the_share_button_copies_the_text_and_shows_a_notice_for_a_moment()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        Assert.False(m.Obj("ShareNotice").ActiveSelf);
        // No bridge is set here, so the press takes the desktop path, which joins subject and text
        // with a line break for the clipboard.
        m.Click("ShareBtn");
        Assert.Equal("KELVANTO\nGAME LINK HERE + DESCRIPTION", m.Shell.Clipboard);
        Assert.True(m.Obj("ShareNotice").ActiveSelf);
        // The notice hides itself on game time; it may go at any moment within these three
        // seconds.
        m.Host.RunSeconds(3f);
        Assert.False(m.Obj("ShareNotice").ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_second_share_while_the_notice_shows_keeps_it_in_the_players_language(int language)
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Langauge.Set(p, language); }).Load("Menu");
        var text = m.Obj("ShareNotice_Text").Get<TextLabel>()!;
        m.Click("ShareBtn");
        Assert.Equal(ExtraTexts.ShareCopied[language], text.Text);
        // One second is short enough for the first notice to be still up, so the second press
        // meets a visible one and must leave both its state and its text right.
        m.Host.RunSeconds(1f);
        m.Click("ShareBtn");
        Assert.True(m.Obj("ShareNotice").ActiveSelf);
        Assert.Equal(ExtraTexts.ShareCopied[language], text.Text);
    }

    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("calc.exe", false)]
    public void Only_https_addresses_are_opened(string url, bool opened)
    {
        using var m = new MenuHost();
        Assert.Equal(opened, OutboundLinks.Open(m.Host, url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), m.Shell.OpenedUrls);
    }

    // One press opens one page: the same address asked for again within half a second of the last ask (the
    // second click of a double click, a bounce) is not opened again, and each such ask starts the half second
    // anew, so a burst of clicks opens one page. A press after that opens it again.
    [Theory]
    [InlineData(new[] { 0.0 }, 1)]
    [InlineData(new[] { 0.1 }, 1)]
    [InlineData(new[] { 0.3, 0.3, 0.3 }, 1)]
    [InlineData(new[] { 0.6 }, 2)]
    [InlineData(new[] { 0.1, 1.0 }, 2)]
    [InlineData(new[] { 1.0, 1.0 }, 3)]
    public void The_same_address_asked_for_again_within_half_a_second_is_opened_once(double[] gaps, int opened)
    {
        using var m = new MenuHost();
        const string url = "https://example.com/store";
        // This first ask opens a page, so the expected counts start at 1.
        OutboundLinks.Open(m.Host, url);
        foreach (var gap in gaps)
        {
            // Each gap is measured from the ask before it, not from the first. With 0.3, 0.3, 0.3
            // the last ask comes 0.9 s after the first but only 0.3 s after its predecessor, so
            // one page opens; with 1.0, 1.0 all three asks open one.
            m.Host.RunSeconds((float)gap);
            OutboundLinks.Open(m.Host, url);
        }
        Assert.Equal(opened, m.Shell.OpenedUrls.Count);
        // Another address is another page: it opens at once.
        Assert.True(OutboundLinks.Open(m.Host, "https://example.com/other"));
    }

    // Every button that opens a page, double-clicked through the pointer, opens it once; pressed again a
    // second later, it opens it again. Before, each click of a double click opened a browser tab.
    [Theory]
    [InlineData("RateUsBtn")]
    [InlineData("MoreGamesBtn")]
    [InlineData("PrivacyBtn")]
    [InlineData("BrindlemoorBtn")]
    [InlineData("QuellstrandBtn")]
    [InlineData("TovariqueBtn")]
    [InlineData("RateUsSettingsBtn")]
    [InlineData("FL_Rate")]
    public void A_double_click_on_a_link_button_opens_its_page_once(string button)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        // FL_Rate belongs to the final level panel of the Classic scene, so this case sets the
        // static LevelNo before loading and switches the panel on by hand instead of playing up to
        // it.
        if (button == "FL_Rate")
        {
            MenuManager.LevelNo = 2;
            m.Load("Classic", frames: 3);
            m.Find<GameManager>().FinalLevel!.SetActive(true);
            m.Frames();
        }
        else
        {
            m.Load("Menu");
            // This button sits in the settings panel, which has to be open before the button can
            // be clicked.
            if (button == "RateUsSettingsBtn") m.Click("SettingsBtn");
        }
        m.Click(button);
        m.Click(button);
        // Assert.Single hands back the one address opened, so the test need not know which page
        // belongs to which button, only that the later press opens the same one.
        var url = Assert.Single(m.Shell.OpenedUrls);
        m.Host.RunSeconds(1f);
        m.Click(button);
        Assert.Equal(new[] { url, url }, m.Shell.OpenedUrls);
    }

    [Fact]
    public void The_links_file_overrides_what_it_names_and_a_damaged_file_keeps_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("range-links-");
        try
        {
            var log = new DebugLog();
            // The file names two known settings and one unknown key holding a number. The unknown
            // key must not stop the other two from loading, and the store page, which is not
            // named, keeps its default.
            File.WriteAllText(Path.Combine(dir.FullName, OutboundLinks.FileName),
                "{ \"privacyPolicy\": \"https://example.org/privacy\", \"shareSubject\": \"RANGE\", \"unknown\": 3 }");
            OutboundLinks.LoadFrom(dir.FullName, log);
            Assert.Equal("https://example.org/privacy", OutboundLinks.PrivacyPolicy);
            Assert.Equal("RANGE", OutboundLinks.ShareSubject);
            Assert.Equal(OutboundLinks.DefaultOwnStorePage, OutboundLinks.OwnStorePage);

            // The override from the first load is still in force here, so finding the default
            // afterwards shows that a damaged file puts the defaults back and does not just leave
            // the last values standing.
            File.WriteAllText(Path.Combine(dir.FullName, OutboundLinks.FileName), "{ not json");
            OutboundLinks.LoadFrom(dir.FullName, log);
            Assert.Equal(OutboundLinks.DefaultPrivacyPolicy, OutboundLinks.PrivacyPolicy);
            Assert.Contains(log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(OutboundLinks.FileName, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, because the loaded addresses would otherwise stay
            // in force for later tests in this process.
            OutboundLinks.Reset();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_menus_promoted_games_open_the_addresses_the_end_screens_use()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        var mm = m.Find<MenuManager>();
        // No time passes between these four calls. They all open because the half-second rule
        // holds back a repeated address, not a different one.
        mm.MoreGames();
        mm.PrivacyPolicy();
        mm.Quellstrand();
        mm.Tovarique();
        Assert.Equal(new[] { OutboundLinks.DeveloperPage, OutboundLinks.PrivacyPolicy, OutboundLinks.PromotedGame2, OutboundLinks.PromotedGame3 }, m.Shell.OpenedUrls);
    }
}
