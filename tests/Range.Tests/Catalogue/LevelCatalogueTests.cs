/*
 * Pins the level catalogue to literal tables, so a changed level value fails here until its row is
 * changed too. Most tests are theories: a row names a level by slot, number or name, the test
 * looks it up in Levels and compares its fields. The others check what depends on the catalogue:
 * the labels of the loaded menu scene, the scene chosen by Loading and the order of the briefings
 * in MissionTexts.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>The level catalogue row by row against the design's tables of levels, strip slots, scenes and keys.</summary>
public class LevelCatalogueTests
{
    // Strip slot, name, number, scene, key that opens it, key stored on completion.
    public static TheoryData<int, string, int, string, string?, string?> Strip => new()
    {
        { 1, "L1", 1, "Classic", null, "UnlockL2" },
        { 2, "L2", 2, "Classic", "UnlockL2", "UnlockL3" },
        { 3, "L3", 3, "Modern", "UnlockL3", "UnlockL4" },
        { 4, "L4", 4, "Modern", "UnlockL4", "UnlockL5" },
        { 5, "L5", 5, "Classic", "UnlockL5", "UnlockBL1" },
        { 6, "BL1", 111, "Modern", "UnlockBL1", "UnlockL6" },
        { 7, "L6", 6, "Classic", "UnlockL6", "UnlockL7" },
        { 8, "L7", 7, "Modern", "UnlockL7", "UnlockL8" },
        { 9, "L8", 8, "Modern", "UnlockL8", "UnlockL9" },
        { 10, "L9", 9, "Classic", "UnlockL9", "UnlockL10" },
        { 11, "L10", 10, "Classic", "UnlockL10", "UnlockBL2" },
        { 12, "BL2", 222, "Classic", "UnlockBL2", "UnlockL11" },
        { 13, "L11", 11, "Classic", "UnlockL11", "UnlockL12" },
        { 14, "L12", 12, "Classic", "UnlockL12", "UnlockL13" },
        { 15, "L13", 13, "Classic", "UnlockL13", "UnlockL14" },
        { 16, "L14", 14, "Classic", "UnlockL14", "UnlockL15" },
        { 17, "L15", 15, "Classic", "UnlockL15", "UnlockBL3" },
        { 18, "BL3", 333, "Classic", "UnlockBL3", null },
    };

    /// <summary>
    /// The rows form a chain: the key a level stores on completion is the key that opens the next
    /// slot. L5 in slot 5 stores UnlockBL1, which opens BL1 in slot 6, and BL1 stores UnlockL6 for
    /// slot 7. A level put into the strip therefore changes its neighbours' keys as well. The first
    /// row has no opening key and the last stores none.
    /// </summary>
    [Theory, MemberData(nameof(Strip))]
    public void Each_strip_slot_names_its_level_scene_and_keys(int slot, string name, int number, string scene, string? openedBy, string? opens)
    {
        var level = Levels.BySlot(slot)!;
        Assert.Equal((slot, name, number, scene), (level.Slot, level.Name, level.Number, level.Scene));
        Assert.Equal(openedBy, level.OpenedBy?.Name);
        Assert.Equal(opens, level.Opens?.Name);
        // Both lookups must reach one shared row: slot 6 and number 111 give the same BL1 object.
        Assert.Same(level, Levels.ByNumber(number));
        Assert.Equal(scene, Loading.SceneForLevel(number));
    }

    // Number, bullets, clip (0: the scene's), time, goal (-1: the scene's), start spawns, respawn and its interval (0: none).
    public static TheoryData<int, int, int, float, int, string, string, float> Play => new()
    {
        { 1, 25, 0, 40, 40, "TargetPackSpawn", "", 0 },
        { 2, 22, 0, 40, 50, "BullEyeSpawn", "", 0 },
        { 3, 22, 0, 40, 56, "BottlePackSpawn", "", 0 },
        { 4, 27, 0, 60, 100, "LevelFourTarget", "LevelFourTarget", 0.2f },
        { 5, 35, 0, 70, 200, "LevelFiveTarget", "LevelFiveTarget", 0.1f },
        { 6, 40, 0, 70, 200, "BullEyeSpawn", "", 0 },
        { 7, 25, 0, 70, 160, "BottlePackSpawn BullEyeSpawn", "BottlePackSpawn", 0.1f },
        { 8, 26, 0, 80, 128, "BottlePackSpawn BullEyeSpawn8Level", "", 0 },
        { 9, 27, 0, 80, 100, "TargetPackSpawn BullEyeSpawn8Level", "", 0 },
        { 10, 37, 0, 120, 248, "BullEyeSpawn9Level LevelFourTarget BottlePackSpawn", "", 0 },
        { 11, 40, 0, 90, 200, "BullEyeSpawn", "", 0 },
        { 12, 30, 150, 90, 150, "Level12target", "Level12target", 0.1f },
        { 13, 6, 200, 25, 50, "Kidnaperswawn", "", 0 },
        { 14, 35, 100, 120, 200, "SaveFemaleTarget", "SaveFemaleTarget", 0.1f },
        { 15, 60, 0, 120, 300, "SaveFemaleAnimTarget", "SaveFemaleAnimTarget", 0.1f },
        { 111, 90, 100, 90, -1, "BottlePackSpawn", "BottlePackSpawn", 0.1f },
        { 222, 90, 100, 90, -1, "LevelFiveTarget", "LevelFiveTarget", 0.1f },
        { 333, 90, 0, 90, -1, "Level12target SaveFemaleTarget", "Level12target SaveFemaleTarget", 0.1f },
    };

    /// <summary>
    /// The int columns cannot hold null, so 0 for the clip and -1 for the goal stand in for it and
    /// are turned back before comparing. Level 12 expects a clip of 150, level 1 expects null;
    /// level 111 expects a null goal.
    /// </summary>
    [Theory, MemberData(nameof(Play))]
    public void Each_level_plays_with_its_bullets_time_goal_and_spawns(int number, int bullets, int clip, float time, int goal, string first, string respawn, float interval)
    {
        var level = Levels.ByNumber(number)!;
        Assert.Equal(bullets, level.Bullets);
        Assert.Equal(clip == 0 ? null : clip, level.Clip);
        Assert.Equal(time, level.Time);
        Assert.Equal(goal < 0 ? null : goal, level.Goal);
        // Joining keeps the order, so level 7 must list BottlePackSpawn before BullEyeSpawn.
        Assert.Equal(first, string.Join(' ', level.FirstSpawns));
        // A level without a Respawn is read as an empty list here and as interval 0 below, which
        // lets one row format serve both kinds.
        Assert.Equal(respawn, string.Join(' ', level.Respawn?.Ops ?? Array.Empty<SpawnOp>()));
        Assert.Equal(interval, level.Respawn?.Interval ?? 0);
        // The bonus levels have no goal: they respawn whatever the points and stop at 3 s left.
        Assert.Equal(goal < 0, level.IsBonus);
        // A bonus level must have a Respawn, or this line throws; for the others a missing Respawn
        // counts as AnyPoints being false.
        if (level.IsBonus) Assert.Equal(3f, level.Respawn!.StopsAtSecondsLeft);
        else Assert.False(level.Respawn?.AnyPoints ?? false);
    }

    // Number, soldiers standing (and as many patrolling), tank, patrol helicopter, commando helicopter, counter total, placing limit.
    public static TheoryData<int, int, bool, bool, bool, int, int> Soldiers => new()
    {
        { 1, 6, false, false, false, 12, 12 },
        { 2, 7, false, true, false, 14, 14 },
        { 3, 8, false, true, false, 16, 16 },
        { 4, 9, true, true, false, 18, 18 },
        { 5, 6, true, true, true, 19, 12 },
        { 6, 7, true, true, true, 21, 14 },
        { 7, 8, true, true, true, 23, 16 },
        { 8, 10, true, true, true, 27, 20 },
        { 9, 11, true, true, true, 29, 22 },
        { 10, 12, true, true, true, 31, 24 },
    };

    /// <summary>
    /// In these rows the placing limit is twice the soldiers standing, since as many patrol. The
    /// counter total equals the limit up to level 4 and is 7 higher from level 5 on, where the
    /// commando helicopter appears: level 5 has 6 standing, a limit of 12 and a total of 19.
    /// </summary>
    [Theory, MemberData(nameof(Soldiers))]
    public void Levels_one_to_ten_set_their_soldiers_and_vehicles(int number, int each, bool tank, bool heli, bool commando, int shown, int limit)
    {
        // The expected set is a new object, so this passes only while SoldierSet compares by
        // value.
        Assert.Equal(new SoldierSet(each, tank, heli, commando, shown, limit), Levels.ByNumber(number)!.Soldiers);
    }

    [Fact]
    public void The_other_levels_keep_the_scenes_soldiers()
    {
        // Above 10 lie L11 to L15 and also the bonus levels, numbered 111, 222 and 333; null means
        // the level sets no soldiers of its own.
        Assert.All(Levels.All.Where(l => l.Number > 10), l => Assert.Null(l.Soldiers));
    }

    // Name, the open card's word, the locked card's kind word and reward line (English; L1 has no locked card).
    public static TheoryData<string, string, string, string> Cards => new()
    {
        { "L1", "TARGET", "", "" },
        { "L2", "BULLEYE", "BULLEYE", "REAWARD :50" },
        { "L3", "BOTTLE", "BOTTLE", "REAWARD :56" },
        { "L4", "TARGET", "TARGET", "REAWARD :100" },
        { "L5", "TARGET", "TARGET", "REAWARD :200" },
        { "L6", "BULLEYE", "BOTTLE", "REAWARD :200" },
        { "L7", "BOTTLE", "BOTTLE", "REAWARD :160" },
        { "L8", "BULLEYE", "BULLEYE", "REAWARD :128" },
        { "L9", "BULLEYE", "BULLEYE", "REAWARD :128" },
        { "L10", "BULLEYE", "BULLEYE", "REAWARD :250" },
        { "L11", "BULLEYE", "BULLEYE", "REAWARD :200" },
        { "L12", "BULLEYE", "BULLEYE", "REAWARD :150" },
        { "L13", "TARGET", "TARGET", "REAWARD :50" },
        { "L14", "TARGET", "TARGET", "REAWARD :200" },
        { "L15", "TARGET", "TARGET", "REAWARD :300" },
    };

    [Theory, MemberData(nameof(Cards))]
    public void Each_levels_card_carries_its_words(string name, string kind, string lockKind, string reward)
    {
        // Single throws when a name is missing or used twice. The bonus levels are absent from the
        // rows because they have no card.
        var card = Levels.All.Single(l => l.Name == name).Card!;
        // The two kind words are compared separately because they can differ: L6 shows BULLEYE
        // when open and BOTTLE when locked.
        Assert.Equal((kind, lockKind, reward), (card.Kind.English, card.LockKind?.English ?? "", card.RewardLine?.English ?? ""));
    }

    [Fact]
    public void The_menus_cards_show_their_levels_words()
    {
        using var menu = new Range.Tests.Menu.MenuHost().Load("Menu");
        var texts = menu.Find<LanguagesScript>();
        // Finds the one row with this field name and reads its label from the loaded scene; an
        // unknown or doubled field name throws instead of passing quietly.
        string Shown(string field) => LanguagesScript.MenuRows.Single(r => r.Field == field).Get(texts)!.Text;
        foreach (var level in Levels.All)
        {
            if (level.IsBonus)
            {
                Assert.Null(level.Card);
                // Bonus levels share fixed words, found under field names built from the level's
                // name, such as BL1_Text1 and Lock_BL1_2.
                Assert.Equal(("Level", "BONUS", "BONUS", "LEVEL"),
                    (Shown(level.Name + "_Text1"), Shown(level.Name + "_Text2"), Shown("Lock_" + level.Name + "_1"), Shown("Lock_" + level.Name + "_2")));
                continue;
            }
            Assert.Equal(level.Card!.Kind.English, Shown(level.Name));
            // The first slot is open from the start, so it has no locked labels to compare.
            if (level.Slot == 1) continue;
            Assert.Equal((level.Card.LockKind!.English, level.Card.RewardLine!.English), (Shown("Lock_" + level.Name + "_1"), Shown("Lock_" + level.Name + "_2")));
        }
    }

    [Fact]
    public void Numbers_between_and_around_the_levels_name_nothing_but_20_opens_the_gun_shop()
    {
        // Probes the edges of the used ranges: 0 and -1 below level 1, 16 to 19 and 21 around the
        // shop's 20, and 110 and 334 beside bonus numbers.
        foreach (int n in new[] { 0, 16, 17, 18, 19, 21, 110, 334, -1 })
        {
            Assert.Null(Levels.ByNumber(n));
            Assert.Null(Loading.SceneForLevel(n));
        }
        // 20 is known to Loading only as a scene, so code that gets a scene for a number cannot
        // assume a level row exists.
        Assert.Null(Levels.ByNumber(20));
        Assert.Equal("Guns", Loading.SceneForLevel(20));
        Assert.Null(Levels.BySlot(0));
        // Slots run from 1 to 18, so 0 and 19 are the first values outside.
        Assert.Null(Levels.BySlot(19));
    }

    [Fact]
    public void Every_level_has_a_briefing_in_strip_order_and_only_bonus_levels_have_the_bonus_title()
    {
        // Compares whole sequences, so a new level needs its briefing at the same position, not
        // just somewhere in the list.
        Assert.Equal(Levels.All.Select(l => (l.Number, l.Name)), MissionTexts.Levels.Select(b => (b.LevelNo, b.LevelName)));
        // Tests identity, not wording: a bonus level must use the BonusTitle object itself, and no
        // other level may.
        foreach (var level in Levels.All)
            Assert.Equal(level.IsBonus, ReferenceEquals(level.Title, MissionTexts.BonusTitle));
    }
}
