/*
 * Checks that a reader who finds FirebaseManager.isVariablesFetched set also finds the fields of
 * that same fetch. Each of 1000 rounds goes offline for a frame, hands RoundSource a new round
 * number, goes online and then polls flag and fields while the fetch runs. RoundSource and AllFrom
 * both derive their values from the round number alone, so a field left over from the round before
 * counts as torn.
 */
using System.Text;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>The fetched values become visible to the game only together with their flag.</summary>
public class PublishOrderTests
{
    /// <summary>Each round serves a document in which every value differs from the round before.</summary>
    private sealed class RoundSource : RemoteConfigSource
    {
        /// <summary>
        /// Volatile because the test thread writes it and a fetch may read it on a worker thread.
        /// </summary>
        private volatile int _round;
        public int Round { get => _round; set => _round = value; }
        public override string Description => "rounds";

        public override Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
            => Task.FromResult(SourceAnswer.Document(Encoding.UTF8.GetBytes(Document(Round))));

        public static string Document(int round)
        {
            // Parity flips every switch between neighbouring rounds, so a stale boolean cannot
            // match by chance.
            string on = round % 2 == 0 ? "true" : "false";
            return $$"""
                {"AdsPriority": {{Priority(round)}}, "admobAds": {{on}}, "unityAds": {{on}}, "fbAds": {{on}}, "mainMenuAds": {{on}},
                 "gamePlaySmallBanner": {{on}}, "SplashScreenAd": {{on}}, "MediumBanner": {{on}}, "SimpleBanner": {{on}},
                 "crossPromoImage": "img-{{round}}", "crossPromoImageLink": "link-{{round}}",
                 "crossPromoImageMainMenu": "menu-img-{{round}}", "crossPromoImageLinkMainMenu": "menu-link-{{round}}"}
                """;
        }

        /// <summary>
        /// Round 1 gives 3, round 999 gives 1001 and round 1000 gives 2: within short, and never
        /// the 1 an unfetched manager holds.
        /// </summary>
        public static short Priority(int round) => (short)(round % 1000 + 2);
    }

    private static bool AllFrom(FirebaseManager m, int round)
    {
        bool on = round % 2 == 0;
        return m.adsPriority == RoundSource.Priority(round)
            && m.admobAds == on && m.unityAds == on && m.fbAds == on && m.mainMenuAds == on
            && m.gamePlaySmallBanner == on && m.SplashScreenAd == on && m.MediumBanner == on && m.SimpleBanner == on
            && m.crossPromoImg == $"img-{round}" && m.imgLink == $"link-{round}"
            && m.crossPromoImgMainMenu == $"menu-img-{round}" && m.imgLinkMainMenu == $"menu-link-{round}";
    }

    [Fact]
    public void A_thousand_fetches_racing_frame_ticks_never_show_the_flag_before_the_fields()
    {
        var source = new RoundSource();
        using var rig = new OnlineRig(source, online: false);
        var manager = rig.Manager;
        int seenTrue = 0, torn = 0;

        for (int round = 1; round <= 1000; round++)
        {
            // A new online period: the flag drops, then this round's fetch starts on the workers.
            rig.Net.Override(false);
            rig.Host.RunFrames(1);
            Assert.False(FirebaseManager.isVariablesFetched);
            // Set while still offline: once the fetch has started, it could serve the previous
            // round's values.
            source.Round = round;
            rig.Net.Override(true);
            rig.Host.RunFrames(1);

            var work = manager.PendingWork;
            int frames = 0;
            while (true)
            {
                // Sampled before the flag is read, so the last pass looks at flag and fields after
                // the work has ended. That gives at least one sighting per round, which the final
                // count of 1000 relies on.
                bool done = work.IsCompleted;
                // As the game reads: the flag first, then the fields.
                if (FirebaseManager.isVariablesFetched)
                {
                    seenTrue++;
                    if (!AllFrom(manager, round)) torn++;
                }
                if (done) break;
                if (++frames % 8 == 0) rig.Host.RunFrames(1);
            }

            Assert.True(FirebaseManager.isVariablesFetched, $"round {round} did not publish");
        }

        Assert.Equal(0, torn);
        Assert.True(seenTrue >= 1000);
        Assert.Equal(1000, rig.Services.DependencyChecks);
    }
}
