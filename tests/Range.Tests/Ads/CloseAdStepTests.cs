/*
 * Plays one-line scripts against a host with an ad manager and checks the close-ad and
 * expect-no-ad steps by exit code, failure text and elapsed host time. Play parses the script and
 * runs it headless, handing the runner back so a test can read why it failed.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class CloseAdStepTests
{
    private static (int Code, ScriptRunner Runner) Play(AdsRig rig, string script)
    {
        var runner = new ScriptRunner(rig.Host, ScriptParser.Parse(script), null, TextWriter.Null);
        // The runner is also the host's input source, so the clicks it makes reach the game as a
        // player's would.
        rig.Host.Options.InputSource = runner;
        return (GameRunner.RunHeadless(rig.Host, runner, 3600), runner);
    }

    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 5.0)]
    public void Close_ad_waits_until_the_ad_may_be_closed_then_clicks_its_button(bool rewarded, double earliest)
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        // Six host seconds give the ads time to load before one is requested.
        rig.Run(6);
        if (rewarded) rig.Ads.ShowRewardedAdPriority(); else rig.Ads.ShowInterstitialAdPriority();
        var ad = rig.Networks.Showing!;
        double shownAt = rig.Host.RealTime;
        var (code, runner) = Play(rig, "close-ad");
        Assert.True(code == ExitCodes.Ok, runner.Failure);
        Assert.True(ad.IsClosed);
        // An interstitial must close between 3.0 and 3.5 s after it was shown, a rewarded ad
        // between 5.0 and 5.5 s: not before it may be closed, and not long after.
        Assert.InRange(rig.Host.RealTime - shownAt, earliest, earliest + 0.5);
        Assert.Equal(rewarded, ad.IsComplete);
        Assert.Null(rig.Networks.Showing);
    }

    [Fact]
    public void Close_ad_fails_when_no_ad_comes_up()
    {
        using var rig = new AdsRig();
        var (code, runner) = Play(rig, "close-ad 1");
        Assert.Equal(ExitCodes.ScriptFailed, code);
        Assert.Contains("no full-screen ad", runner.Failure);
    }

    [Fact]
    public void Expect_no_ad_holds_for_its_time_without_ads_and_fails_at_the_first_banner()
    {
        // Without the remote switches no banner is ever loaded, so the step runs its full three
        // seconds.
        using var quiet = new AdsRig(remoteReady: false);
        double start = quiet.Host.RealTime;
        var (code, runner) = Play(quiet, "expect-no-ad 3");
        Assert.True(code == ExitCodes.Ok, runner.Failure);
        Assert.InRange(quiet.Host.RealTime - start, 3.0, 3.1);

        using var rig = new AdsRig();
        (code, runner) = Play(rig, "expect-no-ad 30");
        Assert.Equal(ExitCodes.ScriptFailed, code);
        Assert.Contains("a banner is on screen", runner.Failure);
        Assert.NotEmpty(rig.Networks.VisibleBanners());
    }
}
