/*
 * Starts the whole game offline, lets the frame loop carry it from the first scene to the menu,
 * and checks that no online start-up was tried on the way. Reachability is then switched on in the
 * same host, so the manager kept since the first scene has to notice the change and do the fetch.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>The online services through the game's own first scene and into the menu.</summary>
public class GameStartOnlineTests
{
    /// <summary>
    /// The condition is tested before each frame and once more at the end, so a state reached on
    /// the last frame still counts. The default limit of 2000 frames is about 67 seconds of game
    /// time.
    /// </summary>
    private static bool RunUntil(GameHost host, Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Frame(1f / 30f);
        return done();
    }

    [Fact]
    public async Task Offline_start_reaches_the_menu_without_a_fetch_and_going_online_fetches_the_bundled_values()
    {
        var net = new Reachability(() => true);
        net.Override(false);
        using var host = RangeGame.Start(new HostOptions { Seed = 1, ThrowOnError = true, Reachability = net });
        var manager = FirebaseManager.Instance;
        var sender = FireBaseHandler.instance;
        Assert.NotNull(manager);
        Assert.NotNull(sender);

        Assert.True(RunUntil(host, () => host.Scenes.ActiveName == "Menu"), "the first scene never moved on to the menu");
        host.RunFrames(10);

        Assert.Same(manager, FirebaseManager.Instance);
        Assert.Same(sender, FireBaseHandler.instance);
        Assert.Equal(0, OnlineServices.For(host).DependencyChecks);
        Assert.False(FirebaseManager.isVariablesFetched);

        net.Override(true);
        // One frame lets the manager see the connection; its handlers may outlast that frame, so
        // the test awaits them before reading the flags.
        host.RunFrames(1);
        await manager.PendingWork.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.True(manager.admobAds && manager.SimpleBanner && manager.MediumBanner);
        Assert.Equal(1, OnlineServices.For(host).DependencyChecks);
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }
}
