namespace Range.Game;

/// <summary>The level controller's eleven ways of placing a target pack (see <see cref="GameManager"/>).</summary>
public enum SpawnOp
{
    TargetPackSpawn,
    BullEyeSpawn,
    BottlePackSpawn,
    LevelFourTarget,
    LevelFiveTarget,
    BullEyeSpawn8Level,
    BullEyeSpawn9Level,
    Level12target,
    Kidnaperswawn,
    SaveFemaleTarget,
    SaveFemaleAnimTarget,
}

/// <summary>
/// How a level places new targets once the previous ones are used up: <see cref="Ops"/> together, every
/// <see cref="Interval"/> seconds of play. A normal level respawns only while its points are below the
/// goal; a bonus level whatever its points, and only while more than <see cref="StopsAtSecondsLeft"/>
/// are left. <see cref="Note"/> is logged each frame the respawn waits.
/// </summary>
public sealed record RespawnRule(IReadOnlyList<SpawnOp> Ops, float Interval, float? StopsAtSecondsLeft = null, string? Note = null)
{
    /// <summary>Whether the rule respawns whatever the level points (the bonus levels' rule).</summary>
    public bool AnyPoints => StopsAtSecondsLeft != null;
    /// <summary>What one respawn adds to the live-target count (all of <see cref="Ops"/> together).</summary>
    public int Adds => Ops.Sum(op => Spawns.Of(op).Adds);
}

/// <summary>What the frame tick of a normal level counts on the target label while the goal is not reached.</summary>
public enum TargetCount
{
    None,
    /// <summary>Live man-shaped targets.</summary>
    Targets,
    /// <summary>Live bottles.</summary>
    Bottles,
}

/// <summary>
/// How the level's bullseye moves while the goal is not reached: <see cref="Clip"/> null keeps it still,
/// otherwise the clip is played (at <see cref="Speed"/> when given).
/// </summary>
public sealed record BullseyeMotion(string? Clip, float? Speed = null);

/// <summary>
/// The soldier scenery around the range on a level: <see cref="Each"/> standing and as many patrolling
/// soldiers, which vehicles show, the total the kill counter shows after its slash, and the placing limit.
/// </summary>
public sealed record SoldierSet(int Each, bool Tank, bool PatrolHelicopter, bool CommandoHelicopter, int Shown, int Limit);

/// <summary>
/// The words on a level's card on the menu's strip: <see cref="Kind"/> on the open card, and on the locked
/// card <see cref="LockKind"/> over the reward line, whose figure <see cref="Reward"/> is a fixed text of the
/// card (not worked out from the goal). The first level has no locked card; a bonus level's card has no
/// words of its own ("Level" "BONUS", locked "BONUS" "LEVEL").
/// </summary>
public sealed record CardWords(LocalText Kind, LocalText? LockKind = null, string? Reward = null)
{
    /// <summary>The locked card's reward line ("REAWARD :50"), or null without a locked card.</summary>
    public LocalText? RewardLine => Reward == null ? null : InterfaceTexts.RewardWord.Then(Reward);
}

/// <summary>How a bonus level ends (it has no goal): at 3 s left or when its bullets run out.</summary>
public enum BonusEnd
{
    /// <summary>Not a bonus level: won on the goal, lost on time or bullets.</summary>
    None,
    /// <summary>The end test looks at the level while time is left, even once completed (BL1).</summary>
    WhileTimeLeft,
    /// <summary>The end test looks at the level until its completion has started (BL2, BL3).</summary>
    UntilCompleted,
}

/// <summary>
/// One level: how the player finds it on the menu's strip and how it plays. <see cref="Number"/> is the
/// level number held while it is chosen and played, <see cref="Slot"/> its place on the strip (1 to 18),
/// <see cref="Name"/> its name (L1 ... BL3, also the stem of its unlock key and its interface objects).
/// Every gun gets <see cref="Bullets"/> (and <see cref="Clip"/> as its clip size when given);
/// <see cref="Time"/> is the seconds of the run, <see cref="Goal"/> the points to reach (null: the
/// scene's own value, as on a bonus level). <see cref="OpenedBy"/> opens it (null: always open);
/// completing it stores <see cref="Opens"/> = 1 (null: the last level). The frame tick shows
/// <see cref="Counts"/> and moves the bullseye as <see cref="Bullseye"/> says while the goal is not
/// reached; with <see cref="StepsOnlyBelowGoal"/> the goal label also stops changing once it is.
/// <see cref="Stars"/> are what a completed run needs for two and three stars (the accuracy on a level
/// with a goal, the points on a bonus level). <see cref="Soldiers"/> sets the soldier scenery (null: the
/// scene's own); <see cref="Card"/> holds the words of its card on the strip (null on a bonus level).
/// </summary>
public sealed record LevelDef(
    int Number,
    int Slot,
    string Name,
    string Scene,
    int Bullets,
    int? Clip,
    float Time,
    int? Goal,
    IReadOnlyList<SpawnOp> FirstSpawns,
    RespawnRule? Respawn,
    BonusEnd Bonus,
    LocalText Title,
    LocalText FirstLine,
    TargetCount Counts = TargetCount.None,
    BullseyeMotion? Bullseye = null,
    bool StepsOnlyBelowGoal = false,
    StarRules.Thresholds Stars = default,
    SoldierSet? Soldiers = null,
    CardWords? Card = null)
{
    /// <summary>The key that opens this level, or null for the first (always open).</summary>
    public IntKey? OpenedBy { get; init; }
    /// <summary>The key completing it stores, or null for the last level.</summary>
    public IntKey? Opens { get; init; }
    /// <summary>Whether this is one of the bonus levels.</summary>
    public bool IsBonus => Bonus != BonusEnd.None;
    /// <summary>Whether the frame tick stores <see cref="Opens"/> and asks for the completion at 3 s left.</summary>
    public bool CompletesAtThreeSecondsLeft => IsBonus && Opens != null;
    /// <summary>What the level's targets are made of: the packs of its first spawns and its respawns.</summary>
    public Papers Papers => Spawns.PapersOf(Respawn == null ? FirstSpawns : FirstSpawns.Concat(Respawn.Ops));
}

/// <summary>
/// The eighteen levels in strip order: the one table of what each level is. The menu, the loading
/// screen, the level controller, the gameplay screen and the briefings all read it.
/// </summary>
public static class Levels
{
    /// <summary>The level number of a gun-shop choice.</summary>
    public const int GunShop = 20;
    /// <summary>The scene of the gun shop.</summary>
    public const string GunShopScene = "Guns";
    /// <summary>The level number of BL1, the bonus level after L5.</summary>
    public const int Bonus1 = 111;
    /// <summary>The level number of BL2, the bonus level after L10.</summary>
    public const int Bonus2 = 222;
    /// <summary>The level number of BL3, the last level.</summary>
    public const int Bonus3 = 333;
    /// <summary>The busiest level, the one the frame benchmark plays.</summary>
    public const int Busiest = Bonus3;

    private static readonly SpawnOp[] None = Array.Empty<SpawnOp>();
    private static SpawnOp[] Ops(params SpawnOp[] ops) => ops;
    private static RespawnRule Every(float seconds, params SpawnOp[] ops) => new(ops, seconds);
    private static RespawnRule BonusEvery(float seconds, params SpawnOp[] ops) => new(ops, seconds, StopsAtSecondsLeft: 3f);

    /// <summary>Every level in strip order (slot 1 first).</summary>
    public static readonly IReadOnlyList<LevelDef> All = Link(new LevelDef[]
    {
        new(1, 1, "L1", "Classic", 25, null, 40, 40, Ops(SpawnOp.TargetPackSpawn), null, BonusEnd.None,
            MissionTexts.EasyTargetTitle, MissionTexts.FiveTargetsLine, Card: new(InterfaceTexts.Target),
            Counts: TargetCount.Targets, StepsOnlyBelowGoal: true, Stars: new(0.70, 0.90), Soldiers: new(6, false, false, false, 12, 12)),
        new(2, 2, "L2", "Classic", 22, null, 40, 50, Ops(SpawnOp.BullEyeSpawn), null, BonusEnd.None,
            MissionTexts.BulleyeTitle, MissionTexts.BulleyeLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "50"),
            Bullseye: new(null), StepsOnlyBelowGoal: true, Stars: new(0.70, 0.90), Soldiers: new(7, false, true, false, 14, 14)),
        new(3, 3, "L3", "Modern", 22, null, 40, 56, Ops(SpawnOp.BottlePackSpawn), null, BonusEnd.None,
            MissionTexts.BottleTitle, MissionTexts.SevenBottlesLine, Card: new(InterfaceTexts.Bottle, InterfaceTexts.Bottle, "56"),
            Counts: TargetCount.Bottles, StepsOnlyBelowGoal: true, Stars: new(0.70, 0.90), Soldiers: new(8, false, true, false, 16, 16)),
        new(4, 4, "L4", "Modern", 27, null, 60, 100, Ops(SpawnOp.LevelFourTarget), new(Ops(SpawnOp.LevelFourTarget), 0.2f, Note: "Spawn4"), BonusEnd.None,
            MissionTexts.SingleTargetTitle, MissionTexts.MostTargetsLine, Card: new(InterfaceTexts.Target, InterfaceTexts.Target, "100"),
            Stars: new(0.65, 0.85), Soldiers: new(9, true, true, false, 18, 18)),
        new(5, 5, "L5", "Classic", 35, null, 70, 200, Ops(SpawnOp.LevelFiveTarget), Every(0.1f, SpawnOp.LevelFiveTarget), BonusEnd.None,
            MissionTexts.FastTargetTitle, MissionTexts.MostTargetsLine, Card: new(InterfaceTexts.Target, InterfaceTexts.Target, "200"),
            Stars: new(0.65, 0.85), Soldiers: new(6, true, true, true, 19, 12)),
        // 90 bullets: at most 720 points on the bottles of BL1, 900 on the heads of BL2 and BL3.
        new(Bonus1, 6, "BL1", "Modern", 90, 100, 90, null, Ops(SpawnOp.BottlePackSpawn), BonusEvery(0.1f, SpawnOp.BottlePackSpawn), BonusEnd.WhileTimeLeft,
            MissionTexts.BonusTitle, MissionTexts.BonusLine, Stars: new(0, 0, 240, 400, 580)),
        new(6, 7, "L6", "Classic", 40, null, 70, 200, Ops(SpawnOp.BullEyeSpawn), null, BonusEnd.None,
            MissionTexts.AimingExpertTitle, MissionTexts.MovingBulleyeLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bottle, "200"),
            Bullseye: new("moveing"), Stars: new(0.65, 0.85), Soldiers: new(7, true, true, true, 21, 14)),
        new(7, 8, "L7", "Modern", 25, null, 70, 160, Ops(SpawnOp.BottlePackSpawn, SpawnOp.BullEyeSpawn), Every(0.1f, SpawnOp.BottlePackSpawn), BonusEnd.None,
            MissionTexts.BullseyeExpertTitle, MissionTexts.MovingBulleyeBottlesLine, Card: new(InterfaceTexts.Bottle, InterfaceTexts.Bottle, "160"),
            Bullseye: new("levelv7Anim"), Stars: new(0.60, 0.80), Soldiers: new(8, true, true, true, 23, 16)),
        new(8, 9, "L8", "Modern", 26, null, 80, 128, Ops(SpawnOp.BottlePackSpawn, SpawnOp.BullEyeSpawn8Level), null, BonusEnd.None,
            MissionTexts.ShootingExpertTitle, MissionTexts.MovingBulleyesInTimeLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "128"),
            Stars: new(0.60, 0.80), Soldiers: new(10, true, true, true, 27, 20)),
        new(9, 10, "L9", "Classic", 27, null, 80, 100, Ops(SpawnOp.TargetPackSpawn, SpawnOp.BullEyeSpawn8Level), null, BonusEnd.None,
            MissionTexts.ExactShootingTitle, MissionTexts.HeadshotsLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "128"),
            Stars: new(0.60, 0.80), Soldiers: new(11, true, true, true, 29, 22)),
        new(10, 11, "L10", "Classic", 37, null, 120, 248, Ops(SpawnOp.BullEyeSpawn9Level, SpawnOp.LevelFourTarget, SpawnOp.BottlePackSpawn), null, BonusEnd.None,
            MissionTexts.ExtremeTitle, MissionTexts.ExactPointLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "250"),
            Stars: new(0.60, 0.80), Soldiers: new(12, true, true, true, 31, 24)),
        new(Bonus2, 12, "BL2", "Classic", 90, 100, 90, null, Ops(SpawnOp.LevelFiveTarget), BonusEvery(0.1f, SpawnOp.LevelFiveTarget), BonusEnd.UntilCompleted,
            MissionTexts.BonusTitle, MissionTexts.BonusLine, Stars: new(0, 0, 300, 500, 720)),
        new(11, 13, "L11", "Classic", 40, null, 90, 200, Ops(SpawnOp.BullEyeSpawn), null, BonusEnd.None,
            MissionTexts.AimingExpertTitle, MissionTexts.MovingBulleyeLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "200"),
            Bullseye: new("moveing", 2f), Stars: new(0.60, 0.80)),
        new(12, 14, "L12", "Classic", 30, 150, 90, 150, Ops(SpawnOp.Level12target), Every(0.1f, SpawnOp.Level12target), BonusEnd.None,
            MissionTexts.MoveAroundTitle, MissionTexts.ExactPointLine, Card: new(InterfaceTexts.Bulleye, InterfaceTexts.Bulleye, "150"),
            Stars: new(0.60, 0.80)),
        new(13, 15, "L13", "Classic", 6, 200, 25, 50, Ops(SpawnOp.Kidnaperswawn), null, BonusEnd.None,
            MissionTexts.ExactShootingTitle, MissionTexts.KidnaperLine, Card: new(InterfaceTexts.Target, InterfaceTexts.Target, "50"),
            Stars: new(0.85, 1.00)),
        new(14, 16, "L14", "Classic", 35, 100, 120, 200, Ops(SpawnOp.SaveFemaleTarget), Every(0.1f, SpawnOp.SaveFemaleTarget), BonusEnd.None,
            MissionTexts.ExactShootingTitle, MissionTexts.HeadshotsLine, Card: new(InterfaceTexts.Target, InterfaceTexts.Target, "200"),
            Stars: new(0.60, 0.80)),
        new(15, 17, "L15", "Classic", 60, null, 120, 300, Ops(SpawnOp.SaveFemaleAnimTarget), Every(0.1f, SpawnOp.SaveFemaleAnimTarget), BonusEnd.None,
            MissionTexts.ExtremeTitle, MissionTexts.ExactPointLine, Card: new(InterfaceTexts.Target, InterfaceTexts.Target, "300"),
            Stars: new(0.60, 0.80)),
        new(Bonus3, 18, "BL3", "Classic", 90, null, 90, null, Ops(SpawnOp.Level12target, SpawnOp.SaveFemaleTarget), BonusEvery(0.1f, SpawnOp.Level12target, SpawnOp.SaveFemaleTarget), BonusEnd.UntilCompleted,
            MissionTexts.BonusTitle, MissionTexts.BonusLine, Stars: new(0, 0, 300, 500, 720)),
    });

    /// <summary>Gives each level the key that opens it and the key it opens: completing one opens the next strip slot.</summary>
    private static LevelDef[] Link(LevelDef[] levels)
    {
        for (int i = 0; i < levels.Length; i++)
            levels[i] = levels[i] with
            {
                OpenedBy = i == 0 ? null : StoredKeys.Unlock(levels[i].Name),
                Opens = i == levels.Length - 1 ? null : StoredKeys.Unlock(levels[i + 1].Name),
            };
        return levels;
    }

    /// <summary>The level of a level number, or null for a number that names none (0, 20, 16 ...).</summary>
    public static LevelDef? ByNumber(int number)
    {
        foreach (var level in All)
            if (level.Number == number) return level;
        return null;
    }

    /// <summary>The level in a strip slot (1 to 18), or null.</summary>
    public static LevelDef? BySlot(int slot) => slot >= 1 && slot <= All.Count ? All[slot - 1] : null;

    /// <summary>The scene a level number plays in (the gun shop's for 20), or null when there is none.</summary>
    public static string? SceneFor(int number) => number == GunShop ? GunShopScene : ByNumber(number)?.Scene;
}
