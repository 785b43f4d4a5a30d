/*
 * Checks the loading count, both as the first scene and as a panel in the menu and the gun shop.
 * Activating a panel starts the count, 28 ticks fill it to 98%, and the 29th requests the next
 * scene. That scene depends on where the count runs: the first scene and the shop go to the menu,
 * while the menu's panel goes by the static MenuManager.LevelNo.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class LoadingScreenTests
{
    [Fact]
    public void The_first_scene_counts_3_7_10_percent_never_shows_100_and_opens_the_menu()
    {
        using var m = new MenuHost();
        m.Host.Scenes.LoadNow("Loading");
        var seen = new List<string>();
        // Each tick adds 3.5 and the text drops the fraction: 3.5 shows 3%, 7 shows 7%, 10.5 shows
        // 10%, and the 28th tick gives 98. One more would pass 100, so that figure never appears.
        for (int i = 0; i < 28; i++)
        {
            m.Frames();
            seen.Add(m.Text("Percent"));
        }
        Assert.Equal(new[] { "3%", "7%", "10%", "14%" }, seen.Take(4));
        Assert.Equal("98%", seen[27]);
        Assert.DoesNotContain("100%", seen);
        Assert.True(m.Obj("LoadingText").ActiveSelf);
        Assert.Equal(98f, m.Obj("LoadingSlider").Get<Slider>()!.Value);
        m.Frames(); // the 29th tick starts the load
        Assert.False(m.Obj("LoadingText").ActiveSelf);
        Assert.True(m.Obj("Opening").ActiveSelf);
        Assert.Equal("Menu", m.Host.Scenes.Pending);
        m.Frames(3);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
    }

    /// <summary>
    /// A null scene marks a number with no level behind it, for which the menu stays active.
    /// </summary>
    [Theory]
    [InlineData(1, "Classic")]
    [InlineData(2, "Classic")]
    [InlineData(3, "Modern")]
    [InlineData(4, "Modern")]
    [InlineData(5, "Classic")]
    [InlineData(6, "Classic")]
    [InlineData(7, "Modern")]
    [InlineData(8, "Modern")]
    [InlineData(9, "Classic")]
    [InlineData(15, "Classic")]
    [InlineData(Levels.Bonus1, "Modern")]
    [InlineData(Levels.Bonus2, "Classic")]
    [InlineData(Levels.Bonus3, "Classic")]
    [InlineData(20, "Guns")]
    [InlineData(0, null)]
    [InlineData(16, null)]
    [InlineData(17, null)]
    [InlineData(19, null)]
    public void The_menus_loading_panel_loads_the_scene_of_the_level_number(int levelNo, string? scene)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        // Set before the panel opens, so the count has its number from the first tick.
        MenuManager.LevelNo = levelNo;
        m.Obj("LoadingPanel").SetActive(true);
        m.Frames(29);
        Assert.True(m.Obj("MainMenu_Opening").ActiveSelf);
        m.Frames(10);
        Assert.Equal(scene ?? "Menu", m.Host.Scenes.ActiveName);
        if (scene == null)
        {
            // The screen stays done: no later tick loads anything.
            Assert.Null(m.Host.Scenes.Pending);
            Assert.False(m.Find<Loading>().isSceneLoaded);
        }
    }

    [Fact]
    public void In_the_gun_shop_the_level_number_is_ignored_and_the_menu_loads()
    {
        using var m = new MenuHost().Load("Guns");
        // In the menu, 3 would load Modern, so arriving in the menu shows that the number was not
        // used.
        MenuManager.LevelNo = 3;
        m.Obj("GunsLoadingPanel").SetActive(true);
        m.Frames(40);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
    }

    [Fact]
    public void The_first_scene_loads_the_stored_earnings_and_places_the_persistent_managers()
    {
        using var m = new MenuHost(p => StoredKeys.HightScore.Set(p, 2999));
        m.Host.Scenes.LoadNow("Loading");
        // The earnings must be in the static score as soon as the first scene loads, before any
        // frame runs.
        Assert.Equal(2999, ScoreManager.score);
        foreach (var name in new[] { "AdsManager", "FirebaseManager", "FireBaseHandler" }) Assert.NotNull(m.Host.Objects.FindByName(name));
        m.Frames(40);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
        Assert.Contains("2999", m.Text("Earning"), StringComparison.Ordinal);
    }
}
