namespace Range.Game;

/// <summary>The kinds of paper a range hands back after a run: what a pack of targets is made of.</summary>
[Flags]
public enum Papers
{
    None = 0,
    /// <summary>Man-shaped targets (head and body).</summary>
    Man = 1,
    /// <summary>Bullseye boards with their rings.</summary>
    Bullseye = 2,
    /// <summary>Hostages held by the kidnappers.</summary>
    Hostage = 4,
    /// <summary>Bottles (a tally, not a paper).</summary>
    Bottles = 8,
}

/// <summary>
/// One way of placing a target pack: <see cref="Adds"/> is what placing it adds to the level's live-target
/// count (the part hits after which the pack counts as used up; 0 for packs that are never replaced),
/// <see cref="Papers"/> what the pack is made of.
/// </summary>
public sealed record SpawnDef(SpawnOp Op, int Adds, Papers Papers);

/// <summary>The eleven spawn operations: what each places, as the level controller and the target sheet read it.</summary>
public static class Spawns
{
    /// <summary>Every operation, in the order of <see cref="SpawnOp"/>.</summary>
    public static readonly IReadOnlyList<SpawnDef> All = new SpawnDef[]
    {
        new(SpawnOp.TargetPackSpawn, 0, Papers.Man),
        new(SpawnOp.BullEyeSpawn, 0, Papers.Bullseye),
        new(SpawnOp.BottlePackSpawn, 7, Papers.Bottles),
        new(SpawnOp.LevelFourTarget, 1, Papers.Man),
        new(SpawnOp.LevelFiveTarget, 5, Papers.Man),
        new(SpawnOp.BullEyeSpawn8Level, 0, Papers.Bullseye),
        new(SpawnOp.BullEyeSpawn9Level, 0, Papers.Bullseye),
        new(SpawnOp.Level12target, 10, Papers.Man),
        new(SpawnOp.Kidnaperswawn, 0, Papers.Man | Papers.Hostage),
        new(SpawnOp.SaveFemaleTarget, 5, Papers.Man | Papers.Hostage),
        new(SpawnOp.SaveFemaleAnimTarget, 5, Papers.Man | Papers.Hostage),
    };

    /// <summary>The row of an operation.</summary>
    public static SpawnDef Of(SpawnOp op) => All[(int)op];

    /// <summary>What the packs of some operations are made of together.</summary>
    public static Papers PapersOf(IEnumerable<SpawnOp> ops)
    {
        var papers = Papers.None;
        foreach (var op in ops) papers |= Of(op).Papers;
        return papers;
    }
}
