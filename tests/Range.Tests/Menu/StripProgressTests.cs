/*
 * Checks the menu's level strip: opening level selection must bring the newest unlocked level
 * wholly into view at several window shapes, and the cards must keep their distance and fit on the
 * strip. Slots count from 1 while LevelNames counts from 0, so the name of a slot is at index slot
 * - 1.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class StripProgressTests
{
    public static TheoryData<int> Newest => new() { 1, 2, 5, 6, 7, 9, 10, 11, 13, 15, 16, 17, 18 };

    [Theory]
    [MemberData(nameof(Newest))]
    public void The_newest_open_level_is_on_screen_when_the_strip_opens(int newest)
    {
        using var m = new MenuHost(p =>
        {
            StoredKeys.PlayCounts.Set(p, 1);
            // Slot 1 gets no key, so a newest of 1 leaves the store without any unlock.
            for (int slot = 2; slot <= newest; slot++) StoredKeys.Unlock(MenuManager.LevelNames[slot - 1]).Set(p, 1);
        }).Load("Menu");
        m.Host.Objects.FindFirst<MenuManager>()!.OpenLevelSelection();
        foreach (var window in new Vector2[] { new(1280, 720), new(2560, 1080), new(1080, 1350), new(640, 900) })
        {
            m.Host.Input.WindowSize = window;
            m.Frames(2);
            var card = m.Obj(MenuManager.LevelNames[newest - 1]);
            var seen = m.Host.Interface.VisibleRect(card);
            var whole = card.Rect!.WorldRect;
            // A card that is not visible at all gives null and fails, as does one clipped by half
            // a unit or more.
            Assert.True(seen is { } r && MathF.Abs(r.Width - whole.Width) < 0.5f && MathF.Abs(r.Height - whole.Height) < 0.5f,
                $"{card.Name} at {window}: {whole} shows as {seen}");
        }
    }

    [Fact]
    public void Cards_keep_apart_on_the_strip()
    {
        for (int slot = 2; slot <= 18; slot++)
            Assert.True(MenuScene.CardX(slot) - MenuScene.CardX(slot - 1) >= MenuScene.CardWidth + 20, $"slot {slot}");
        // CardX is a card's centre, so half a width is added to reach its right edge.
        Assert.True(MenuScene.CardX(18) + MenuScene.CardWidth / 2 <= MenuScene.StripWidth);
    }
}
