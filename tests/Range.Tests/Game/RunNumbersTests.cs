using Range.Game;
using Xunit;

namespace Range.Tests.Game;

public class RunNumbersTests
{
    [Theory]
    [InlineData(0, 0, 0.0)]
    [InlineData(4, 5, 0.8)]
    [InlineData(5, 5, 1.0)]
    [InlineData(1, 3, 1 / 3.0)]
    [InlineData(0, 7, 0.0)]
    public void Accuracy_is_scoring_hits_over_shots(int hits, int shots, double expected) =>
        Assert.Equal(expected, RunNumbers.Accuracy(hits, shots), 9);

    [Theory]
    [InlineData(0, 0, 0.0)]
    [InlineData(3, 1, 0.75)]
    [InlineData(0, 4, 0.0)]
    [InlineData(2, 0, 1.0)]
    public void Head_shot_share_is_heads_over_every_hit_on_a_man(int heads, int bodies, double expected) =>
        Assert.Equal(expected, RunNumbers.HeadShare(heads, bodies), 9);

    public static TheoryData<(float, float)[], double, double> Groups => new()
    {
        // One hole (or none) has no group.
        { new (float, float)[] { (5, 5) }, 0, 0 },
        { Array.Empty<(float, float)>(), 0, 0 },
        // Two holes 10 apart: spread 10, each 5 from the centre.
        { new (float, float)[] { (0, 0), (10, 0) }, 10, 5 },
        // A 3-4-5 triangle's corners: the widest pair is the hypotenuse.
        { new (float, float)[] { (0, 0), (3, 0), (0, 4) }, 5, (Math.Sqrt(1 + 16 / 9.0) + Math.Sqrt(4 + 16 / 9.0) + Math.Sqrt(1 + 64 / 9.0)) / 3 },
        // Four holes on a square of side 2 around (1, 1): diagonal spread, every hole √2 out.
        { new (float, float)[] { (0, 0), (2, 0), (2, 2), (0, 2) }, Math.Sqrt(8), Math.Sqrt(2) },
        // The same holes twice over do not widen the group.
        { new (float, float)[] { (1, 1), (1, 1) }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Group_size_is_the_extreme_spread_and_the_mean_radius((float, float)[] holes, double spread, double radius)
    {
        var (es, mr) = RunNumbers.Group(holes.Select(h => (h.Item1, h.Item2)).ToArray());
        Assert.Equal(spread, es, 6);
        Assert.Equal(radius, mr, 6);
    }

    [Fact]
    public void The_median_of_an_odd_and_an_even_count_and_of_none()
    {
        Assert.Equal(2.0, RunNumbers.Median(new float[] { 3, 1, 2, 99 }, 3));
        Assert.Equal(2.5, RunNumbers.Median(new float[] { 4, 1, 3, 2 }, 4));
        Assert.Null(RunNumbers.Median(new float[4], 0));
    }

    [Theory]
    // A goal level: reaching the goal is one star, the accuracy gives the second and third.
    [InlineData(1, 40, 40, 0.50, 1)]
    [InlineData(1, 40, 40, 0.70, 2)]
    [InlineData(1, 48, 40, 0.89, 2)]
    [InlineData(1, 40, 40, 0.90, 3)]
    [InlineData(1, 30, 40, 1.00, 0)]
    [InlineData(7, 160, 160, 0.80, 3)]
    // Level 13's six bullets: five heads of six shots is the least that wins; all six hit is three stars.
    [InlineData(13, 50, 50, 5 / 6.0, 1)]
    [InlineData(13, 50, 50, 0.85, 2)]
    [InlineData(13, 60, 50, 1.0, 3)]
    // A bonus level: points alone.
    [InlineData(Levels.Bonus1, 239, null, 1.0, 0)]
    [InlineData(Levels.Bonus1, 240, null, 0.1, 1)]
    [InlineData(Levels.Bonus2, 500, null, 0.5, 2)]
    [InlineData(Levels.Bonus3, 720, null, 0.2, 3)]
    [InlineData(Levels.Bonus3, 719, null, 1.0, 2)]
    public void Stars_by_the_thresholds_table(int level, int points, int? goal, double accuracy, int stars) =>
        Assert.Equal(stars, StarRules.Stars(level, points, goal, accuracy));

    [Fact]
    public void Every_level_of_the_strip_has_thresholds_that_rise_with_the_stars()
    {
        foreach (var level in Levels.All.Select(l => l.Number))
        {
            var t = StarRules.Table[level];
            if (GameManager.Row(level)!.Value.Goal is null)
                Assert.True(0 < t.OneStarPoints && t.OneStarPoints < t.TwoStarPoints && t.TwoStarPoints < t.ThreeStarPoints, $"level {level}");
            else
                Assert.True(0 < t.TwoStarAccuracy && t.TwoStarAccuracy < t.ThreeStarAccuracy && t.ThreeStarAccuracy <= 1, $"level {level}");
        }
    }
}
