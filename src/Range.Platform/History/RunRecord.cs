namespace Range.Platform;

/// <summary>How a run ended, stored as the text in <see cref="RunResults"/>.</summary>
public enum RunResult { Completed, Failed, Restarted, Left }

/// <summary>The stored texts of <see cref="RunResult"/>.</summary>
public static class RunResults
{
    /// <summary>The text kept in the <c>result</c> column.</summary>
    public static string Text(RunResult r) => r switch
    {
        RunResult.Completed => "completed",
        RunResult.Failed => "failed",
        RunResult.Restarted => "restarted",
        _ => "left",
    };

    /// <summary>Reads a stored text back; anything unknown reads as <see cref="RunResult.Left"/>.</summary>
    public static RunResult Parse(string? text) => text switch
    {
        "completed" => RunResult.Completed,
        "failed" => RunResult.Failed,
        "restarted" => RunResult.Restarted,
        _ => RunResult.Left,
    };
}

/// <summary>What one shot struck. The rings are named by the points they give.</summary>
public enum ShotKind : byte
{
    /// <summary>Nothing of a target (the range, the sky).</summary>
    Miss = 0,
    Body, Head, Hostage, Bottle,
    /// <summary>The bullseye's inner ring (10).</summary>
    Ring10,
    /// <summary>The middle ring (8).</summary>
    Ring8,
    /// <summary>The outer ring (6).</summary>
    Ring6,
    /// <summary>A bullseye's board outside its rings: a hole in the paper, no points.</summary>
    Board,
}

/// <summary>The stored texts of <see cref="ShotKind"/>.</summary>
public static class ShotKinds
{
    private static readonly string[] Texts = { "miss", "body", "head", "hostage", "bottle", "ring10", "ring8", "ring6", "board" };

    /// <summary>The text kept in the shots table.</summary>
    public static string Text(ShotKind k) => (int)k < Texts.Length ? Texts[(int)k] : "miss";

    /// <summary>Reads a stored text back (unknown: a miss).</summary>
    public static ShotKind Parse(string? text)
    {
        int i = Array.IndexOf(Texts, text);
        return i < 0 ? ShotKind.Miss : (ShotKind)i;
    }

    /// <summary>The kinds that are holes in a man-shaped paper.</summary>
    public static bool OnMan(ShotKind k) => k is ShotKind.Body or ShotKind.Head;

    /// <summary>The kinds that are holes in a bullseye paper.</summary>
    public static bool OnBullseye(ShotKind k) => k is ShotKind.Ring10 or ShotKind.Ring8 or ShotKind.Ring6 or ShotKind.Board;
}

/// <summary>
/// One shot: seconds into the run, what it struck, where on that target's face it landed (centimetres
/// from the face's centre, x to the shooter's right, y up) and the points it made.
/// </summary>
public struct ShotRecord
{
    public float Time;
    public ShotKind Kind;
    public float X, Y;
    public short Points;
}

/// <summary>One play of a level, as the history keeps it.</summary>
public sealed class RunRecord
{
    public long Id;
    public int Level;
    public int Gun;
    /// <summary>Start of play, UTC.</summary>
    public DateTime StartedAt;
    /// <summary>Seconds in play (game time, pauses left out).</summary>
    public double DurationS;
    public RunResult Result;
    public int Points;
    /// <summary>The level's goal; null on a bonus level.</summary>
    public int? Goal;
    public int Shots;
    /// <summary>Scoring hits (hostages are hits but not scoring ones).</summary>
    public int Hits;
    public int BodyHits, HeadHits, HostageHits, BottleHits, Ring10Hits, Ring8Hits, Ring6Hits;
    /// <summary>Scoring hits over shots (0 with no shot).</summary>
    public double Accuracy;
    /// <summary>Head hits over body and head hits (0 with neither).</summary>
    public double HeadShare;
    public double PointsPerBullet;
    /// <summary>Seconds from the start to the first scoring hit; null without one.</summary>
    public double? FirstHitS;
    /// <summary>Median seconds from a target's appearance to its hit; null without a hit.</summary>
    public double? MedianReactionS;
    public int? Seed;
    public string Version = "";
    /// <summary>Stars earned, 0 to 3 (0 unless completed).</summary>
    public int Stars;
    /// <summary>The replay file of the run (relative to the data folder), when one was kept.</summary>
    public string? Replay;
    /// <summary>Every shot of the run, in order; <see cref="ShotCount"/> of them are used.</summary>
    public ShotRecord[] ShotList = Array.Empty<ShotRecord>();
    public int ShotCount;

    /// <summary>A copy that owns its own shot list (the recorder reuses its buffer).</summary>
    public RunRecord Snapshot()
    {
        var copy = (RunRecord)MemberwiseClone();
        copy.ShotList = ShotList.AsSpan(0, ShotCount).ToArray();
        return copy;
    }
}

/// <summary>One level's record: attempts, completions and bests over every run kept.</summary>
public sealed class LevelSummary
{
    public int Level;
    public int Attempts;
    public int Completed;
    public int BestStars;
    /// <summary>Best points of a completed run (0 without one).</summary>
    public int BestPoints;
    /// <summary>Best accuracy of a completed run (0 without one).</summary>
    public double BestAccuracy;
    /// <summary>Fewest seconds to a completion; null without one.</summary>
    public double? FastestWin;
    public long Shots, Hits;
    public double SecondsPlayed;
}
