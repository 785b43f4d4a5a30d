using Range.Platform;

namespace Range.Game;

/// <summary>The numbers a run is judged by, worked out from its counts and shots.</summary>
public static class RunNumbers
{
    /// <summary>Scoring hits over shots; 0 with no shot.</summary>
    public static double Accuracy(int hits, int shots) => shots <= 0 ? 0 : Math.Clamp((double)hits / shots, 0, 1);

    /// <summary>Head hits over every hit on a man (head and body); 0 with neither.</summary>
    public static double HeadShare(int headHits, int bodyHits) => headHits + bodyHits <= 0 ? 0 : (double)headHits / (headHits + bodyHits);

    /// <summary>Points over shots fired; 0 with no shot.</summary>
    public static double PointsPerBullet(int points, int shots) => shots <= 0 ? 0 : (double)points / shots;

    /// <summary>The median of the first <paramref name="count"/> values (sorted in place); null when there are none.</summary>
    public static double? Median(float[] values, int count)
    {
        if (count <= 0) return null;
        Array.Sort(values, 0, count);
        int mid = count / 2;
        return count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2.0;
    }

    /// <summary>
    /// A group's size on one paper, in the holes' own units: the extreme spread (the widest distance
    /// between two holes) and the mean radius (the mean distance of the holes from their centre).
    /// Both are 0 for fewer than two holes.
    /// </summary>
    public static (double ExtremeSpread, double MeanRadius) Group(ReadOnlySpan<(float X, float Y)> holes)
    {
        if (holes.Length < 2) return (0, 0);
        double widest = 0, cx = 0, cy = 0;
        for (int i = 0; i < holes.Length; i++)
        {
            cx += holes[i].X;
            cy += holes[i].Y;
            for (int j = i + 1; j < holes.Length; j++)
            {
                double dx = holes[i].X - holes[j].X, dy = holes[i].Y - holes[j].Y;
                widest = Math.Max(widest, Math.Sqrt(dx * dx + dy * dy));
            }
        }
        cx /= holes.Length;
        cy /= holes.Length;
        double sum = 0;
        for (int i = 0; i < holes.Length; i++)
        {
            double dx = holes[i].X - cx, dy = holes[i].Y - cy;
            sum += Math.Sqrt(dx * dx + dy * dy);
        }
        return (widest, sum / holes.Length);
    }

    /// <summary>Fills a run's derived numbers from its counts.</summary>
    public static void Finish(RunRecord run, float[] reactions, int reactionCount)
    {
        run.Accuracy = Accuracy(run.Hits, run.Shots);
        run.HeadShare = HeadShare(run.HeadHits, run.BodyHits);
        run.PointsPerBullet = PointsPerBullet(run.Points, run.Shots);
        run.MedianReactionS = Median(reactions, reactionCount);
    }
}
