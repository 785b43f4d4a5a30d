/*
 * Clicks locked level cards on a headless menu and checks that each answers, in the stored
 * language, with a short notice naming the level to finish first, and that no loading starts.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Menu;

public class LockedCardTests
{
    [Theory]
    [InlineData("L2", 0, "LEVEL 02 IS LOCKED: COMPLETE LEVEL 01 BEFORE")]
    [InlineData("L6", 0, "LEVEL 06 IS LOCKED: COMPLETE LEVEL B1 BEFORE")]
    [InlineData("BL1", 1, "NÍVEL B1 BLOQUEADO: CONCLUA O NÍVEL 05 ANTES")]
    public void A_click_on_a_locked_card_says_what_opens_it_for_a_few_seconds(string level, int language, string said)
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Langauge.Set(p, language); }).Load("Menu");
        m.Find<MenuManager>().OpenLevelSelection();
        m.Frames(2);
        var strip = m.Obj("Content").Rect!;
        // Bring the card into view, as a drag would.
        var card = m.Obj("Lock_" + level);
        var view = m.Obj("LevelStrip").Rect!.WorldRect;
        var r = card.Rect!.WorldRect;
        // A card outside the view would miss the click, so the strip shifts by the gap between the
        // two centres.
        if (r.X < view.X || r.Right > view.Right) strip.AnchoredPosition += new System.Numerics.Vector2(view.Center.X - r.Center.X, 0);
        m.Frames(1);
        m.Click(card);
        Assert.Equal(said, ScreenNotice.For(m.Host).Showing);
        Assert.False(m.Obj("LoadingPanel").ActiveSelf);
        // The extra half second carries the clock past the notice's end.
        m.Host.RunSeconds((float)ScreenNotice.Seconds + 0.5f);
        Assert.Null(ScreenNotice.For(m.Host).Showing);
    }
}
