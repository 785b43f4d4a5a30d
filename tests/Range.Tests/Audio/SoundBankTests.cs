/*
 * Judges the clips SoundBank.Get returns from their Samples, Length and IsMusic values, without
 * playing them. One theory takes its rows from SoundBank.Names, so a name added there is tested
 * with no change here; the other tests name their clips themselves.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_and_never_clips(string name)
    {
        var c = SoundBank.Get(name);
        Assert.Equal(name, c.Name);
        Assert.True(c.Length > 0.03f);
        float peak = c.Samples.Max(MathF.Abs);
        // The lower bound rejects a silent or very faint clip, the upper one a sample beyond full
        // scale; 0.3 and 1 themselves pass.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
        // Asking again must give the same object, so Get has to keep its clips rather than build
        // new ones.
        Assert.Same(c, SoundBank.Get(name));
    }

    [Theory]
    [InlineData("menu-music")]
    [InlineData("shop-music")]
    public void Music_loops_a_few_bars_without_a_click_at_the_seam(string name)
    {
        var c = SoundBank.Get(name);
        Assert.True(c.IsMusic);
        Assert.InRange(c.Length, 8f, 16.5f);
        // The jump from the last sample to the first is no bigger than the loudest step inside the loop.
        float seam = MathF.Abs(c.Samples[0] - c.Samples[^1]);
        float step = 0;
        // Starts at 1 because each step is measured against the sample before it.
        for (int i = 1; i < c.Samples.Length; i++) step = MathF.Max(step, MathF.Abs(c.Samples[i] - c.Samples[i - 1]));
        Assert.True(seam <= step, $"seam {seam} vs largest step {step}");
    }

    [Fact]
    public void The_three_guns_sound_different_and_heavier_guns_ring_longer()
    {
        var a = SoundBank.Get("shot-1");
        var b = SoundBank.Get("shot-2");
        var c = SoundBank.Get("shot-3");
        Assert.True(a.Length < b.Length && b.Length < c.Length);
        Assert.False(a.IsMusic || b.IsMusic || c.IsMusic);
    }

    [Fact]
    public void An_unknown_name_gives_a_short_click_rather_than_nothing()
    {
        var c = SoundBank.Get("no-such-sound");
        Assert.InRange(c.Length, 0.01f, 0.2f);
    }
}
