/*
 * Follows the accessibility preferences from the menu panel, through the preference store, to what
 * a level draws. The first test drives the panel's controls and checks both the stored values and
 * the preview. The level tests create a host, load a scene, press the briefing's play button and
 * run frames before looking at textures, colours and scale. Two smaller theories check the rules
 * alone: when a clip counts as low, and how a stored scale is limited. Displays are read only
 * after a further frame, since that is when they pick up a change.
 */
using Range.Game;
using Range.Platform;
using Range.Tests.Game;
using Xunit;

namespace Range.Tests.Menu;

/// <summary>Colour palettes, the crosshair's outline and the interface scale, from the settings into play.</summary>
public class AccessibilityTests
{
    [Fact]
    public void The_panel_stores_the_palette_the_outline_and_the_scale_and_previews_them()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        m.Click("SettingsBtn");
        m.Click("AccessibilitySettingsBtn");
        Assert.True(m.Obj("AccessibilityPanel").ActiveInScene);
        // Setting Value from code acts like a player's choice: option 2 is stored by its name, not
        // its index. The slider below works in percent, so 150 is stored as 1.5.
        m.Obj("AccessPaletteDropDown").Get<Dropdown>()!.Value = 2;
        m.Click("AccessOutlineToggle");
        m.Obj("AccessScaleSlider").Get<Slider>()!.Value = 150;
        Assert.Equal("blue-yellow", StoredKeys.ColourPalette.Get(m.Prefs));
        Assert.Equal(1, StoredKeys.CrosshairOutline.Get(m.Prefs));
        Assert.Equal(1.5f, StoredKeys.InterfaceScaleKey.Get(m.Prefs));
        Assert.Equal("150 %", m.Text("Access_ScaleValue"));
        Assert.Equal(ColourPalettes.BlueYellow.InnerRing, m.Obj("AccessRing2").Get<Image>()!.Colour);
        Assert.Equal(ColourPalettes.BlueYellow.Penalty, m.Obj("AccessPenalty").Get<TextLabel>()!.Colour);

        // The dialog grows with the scale only as far as the window still holds it.
        m.Frames(2);
        var rect = m.Obj("AccessibilityPanel").Child("Dialog")!.Rect!;
        // The stored scale is 1.5, yet the dialog must end up strictly below it and still above
        // 1.1, because the fit to the 1920 by 1080 window limits it.
        Assert.True(rect.Scale.X > 1.1f && rect.Scale.X < 1.5f, $"scale {rect.Scale.X}");
        var world = rect.WorldRect;
        Assert.True(world.X >= 0 && world.Right <= 1920 && world.Y >= 0 && world.Bottom <= 1080, $"{world}");
        m.Key(Key.Escape);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf);
    }

    /// <summary>
    /// The last row stores a palette name that does not exist and expects the standard texture, so
    /// an unknown preference falls back instead of failing.
    /// </summary>
    [Theory]
    [InlineData("standard", "bullseye")]
    [InlineData("red-green", "bullseye-red-green")]
    [InlineData("blue-yellow", "bullseye-blue-yellow")]
    [InlineData("sepia", "bullseye")]
    public void A_bullseye_level_paints_its_rings_the_crosshair_and_the_low_clip_in_the_chosen_palette(string stored, string texture)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        using var _h = host;
        // The preferences are written before the scene loads, so whatever is read while the level
        // is built already sees them.
        StoredKeys.ColourPalette.Set(host.Prefs, stored);
        StoredKeys.CrosshairOutline.Set(host.Prefs, 1);
        StoredKeys.InterfaceScaleKey.Set(host.Prefs, 0.8f);
        MenuManager.LevelNo = 2;
        host.Scenes.LoadNow("Classic");
        host.Frame(LevelRig.Step);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(30, LevelRig.Step);
        var palette = ColourPalettes.Current(host.Prefs);

        var shapes = new List<MeshShape>();
        host.Objects.FindAll(shapes);
        Assert.Contains(shapes, s => s.Texture == texture);
        // No ring may keep another palette's texture. Shapes can have no texture at all, hence the
        // null test before the prefix is compared.
        Assert.DoesNotContain(shapes, s => s.Texture != null && s.Texture.StartsWith("bullseye", StringComparison.Ordinal) && s.Texture != texture);

        var marks = new List<Image>();
        host.Objects.FindByName("Crosshair")!.GetAllInChildren(marks);
        Assert.All(marks, i => Assert.Equal(ColourPalettes.CrosshairColour(host.Prefs).WithAlpha(0.9f), i.Colour));
        Assert.All(marks, i => Assert.True(i.OutlineThickness > 0));

        var clip = host.Objects.FindFirst<AmmoClipDisplay>()!;
        var gun = host.Objects.FindFirst<WeaponSet>()!.Equipped!;
        host.Frame(LevelRig.Step);
        // The label must first be seen without the warning colour. Otherwise the check after the
        // clip drops to 2 would also pass on a label that always warns.
        Assert.NotEqual(palette.AmmoWarning, clip.Label!.Colour);
        gun.RoundsInClip = 2;
        host.Frame(LevelRig.Step);
        Assert.Equal(palette.AmmoWarning, clip.Label.Colour);

        // At 80 % the whole in-play display shrinks towards its corners.
        Assert.Equal(0.8f, host.Objects.FindByName("GamePlay")!.Rect!.Scale.X);
        var points = host.Objects.FindByName("PointsPanel")!.Rect!.WorldRect;
        Assert.True(points.X > 0 && points.X < 80, $"{points}");
    }

    // A quarter of the most the clip has held. Level 12 gives 30 bullets to a clip of 200: all of them go
    // in, and the last of them is never more than the whole supply.
    [Theory]
    [InlineData(12, 12, 4, false)]
    [InlineData(12, 12, 3, true)]
    [InlineData(3, 3, 1, true)]      // a small clip: its last round
    [InlineData(3, 3, 2, false)]
    [InlineData(200, 30, 30, false)] // full, not low
    [InlineData(200, 30, 8, false)]
    [InlineData(200, 30, 7, true)]
    public void The_clip_warns_at_a_quarter_of_the_most_it_has_held(int clipSize, int mostHeld, int rounds, bool low)
    {
        // The clip holds all the bullets left, as it does once the reserve is spent.
        var gun = new Weapon { ClipSize = clipSize, BulletsLeft = rounds, RoundsInClip = rounds };
        // With 30 held a quarter is 7.5, so 8 is fine and 7 is low. With 12 held, exactly 3
        // already warns. With 3 held a quarter is 0.75, which no whole round but zero could reach,
        // so the last round counts as low too.
        Assert.Equal(low, AmmoClipDisplay.Low(gun, mostHeld));
    }

    [Fact]
    public void Level_12s_full_clip_of_all_its_bullets_is_not_shown_as_low()
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        MenuManager.LevelNo = 12;
        host.Scenes.LoadNow(Loading.SceneForLevel(12)!);
        host.Frame(LevelRig.Step);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(5, LevelRig.Step);
        var gun = host.Objects.FindFirst<WeaponSet>()!.Equipped!;
        // Guards the test's own premise: the clip must be so large that its contents are under a
        // quarter of its size. A warning measured against ClipSize would then fire, and only one
        // measured against the most held stays quiet.
        Assert.True(gun.ClipSize > gun.RoundsInClip * 4, $"clip {gun.ClipSize}, {gun.RoundsInClip} in it");
        var clip = host.Objects.FindFirst<AmmoClipDisplay>()!;
        Assert.NotEqual(ColourPalettes.Current(host.Prefs).AmmoWarning, clip.Label!.Colour);
    }

    /// <summary>
    /// Values outside the range are pulled to the nearer end, so 0.5 becomes 0.8 and 9 becomes 1.5.
    /// NaN needs its own case, as it fails every comparison and would slip through a plain clamp;
    /// it gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(9f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void The_interface_scale_stays_within_80_and_150_percent(float stored, float used)
    {
        var prefs = new PreferenceStore(null, new DebugLog());
        StoredKeys.InterfaceScaleKey.Set(prefs, stored);
        Assert.Equal(used, InterfaceScale.Of(prefs));
    }
}
