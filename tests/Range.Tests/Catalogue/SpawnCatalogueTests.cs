using Range.Game;
using Range.Platform;
using Range.Tests.Game;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>The spawn operations' rows against the design's table, and against what the level scenes really place.</summary>
public class SpawnCatalogueTests
{
    // Operation, added to the live-target count, what its pack is made of.
    public static TheoryData<SpawnOp, int, Papers> Rows => new()
    {
        { SpawnOp.TargetPackSpawn, 0, Papers.Man },
        { SpawnOp.BullEyeSpawn, 0, Papers.Bullseye },
        { SpawnOp.BottlePackSpawn, 7, Papers.Bottles },
        { SpawnOp.LevelFourTarget, 1, Papers.Man },
        { SpawnOp.LevelFiveTarget, 5, Papers.Man },
        { SpawnOp.BullEyeSpawn8Level, 0, Papers.Bullseye },
        { SpawnOp.BullEyeSpawn9Level, 0, Papers.Bullseye },
        { SpawnOp.Level12target, 10, Papers.Man },
        { SpawnOp.Kidnaperswawn, 0, Papers.Man | Papers.Hostage },
        { SpawnOp.SaveFemaleTarget, 5, Papers.Man | Papers.Hostage },
        { SpawnOp.SaveFemaleAnimTarget, 5, Papers.Man | Papers.Hostage },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Each_operation_adds_its_count_and_names_its_papers(SpawnOp op, int adds, Papers papers)
    {
        var row = Spawns.Of(op);
        Assert.Equal((op, adds, papers), (row.Op, row.Adds, row.Papers));
    }

    [Fact]
    public void The_table_has_one_row_for_every_operation()
    {
        Assert.Equal(Enum.GetValues<SpawnOp>(), Spawns.All.Select(r => r.Op));
    }

    // What one respawn adds, by strip order: the soak's stalled-frame check reads it.
    [Fact]
    public void A_respawn_adds_the_counts_of_all_its_operations()
    {
        Assert.Equal(
            new[] { 0, 0, 0, 1, 5, 7, 0, 7, 0, 0, 0, 5, 0, 10, 0, 5, 5, 15 },
            Levels.All.Select(l => l.Respawn?.Adds ?? 0));
    }

    /// <summary>The papers of the hit targets live in a scene.</summary>
    private static Papers Live(LevelRig rig)
    {
        var papers = Papers.None;
        if (rig.All<Target>().Count + rig.All<TargetHead>().Count > 0) papers |= Papers.Man;
        if (rig.All<TargetMinus>().Count > 0) papers |= Papers.Hostage;
        if (rig.All<Bottle>().Count > 0) papers |= Papers.Bottles;
        if (rig.All<Bulleye>().Count > 0) papers |= Papers.Bullseye;
        return papers;
    }

    public static TheoryData<int> LevelNumbers => new(Levels.All.Select(l => l.Number));

    // The target sheet shows a level's papers from the catalogue: they must be what its first packs hold
    // (every respawn places packs of its first spawns again).
    [Theory, MemberData(nameof(LevelNumbers))]
    public void A_levels_papers_are_what_its_scene_places(int number)
    {
        var level = Levels.ByNumber(number)!;
        Assert.All(level.Respawn?.Ops ?? Array.Empty<SpawnOp>(), op => Assert.Contains(op, level.FirstSpawns));
        using var rig = new LevelRig(number);
        Assert.Equal(level.Papers, Live(rig));
        int adds = level.FirstSpawns.Sum(op => Spawns.Of(op).Adds);
        Assert.Equal(adds, rig.Manager.targetSpawned);
    }
}
