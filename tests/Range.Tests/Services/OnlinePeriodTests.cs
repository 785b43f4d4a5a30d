/*
 * Drives the remote-configuration manager one frame at a time while the connection is switched on
 * and off, and judges it by service counters, log lines and two static flags. Those flags are
 * shared by all managers, so they can carry over from one manager or host to the next, and several
 * tests are about exactly that. Frames on the rig runs frames and then waits for the manager's
 * handlers, whereas RunFrames on the host does not wait. Tests that hold a fetch behind a gate
 * must therefore use the latter until the gate is open.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>When the manager starts the services, and what losing the connection does.</summary>
public class OnlinePeriodTests
{
    [Fact]
    public void Offline_from_the_start_makes_no_service_call_and_keeps_both_flags_false()
    {
        using var rig = new OnlineRig(new BundledSource(), online: false);

        // The flags are checked after each frame, so one that rose and fell again between frames
        // would be caught, which a single check at the end would miss.
        for (int i = 0; i < 100; i++)
        {
            rig.Host.RunFrames(1);
            Assert.False(FirebaseManager.isInitialized);
            Assert.False(FirebaseManager.isVariablesFetched);
        }

        Assert.Equal(0, rig.Services.DependencyChecks);
        Assert.Equal(0, rig.Config.DefaultRegistrations);
        Assert.Equal(0, rig.Config.SourceReads);
        Assert.Equal(FetchStatus.NoFetchYet, rig.Config.Info.LastFetchStatus);
        Assert.Empty(rig.Host.Log.Snapshot());
    }

    [Fact]
    public void Online_from_the_first_frame_starts_once_and_fetches_the_bundled_values()
    {
        using var rig = new OnlineRig();

        // The first call waits until start-up has finished. The 200 frames after it show that
        // staying online does not start it again, since the counters below remain at 1.
        rig.Frames(1);
        rig.Frames(200);

        Assert.Equal(1, rig.Services.DependencyChecks);
        Assert.Equal(1, rig.Config.DefaultRegistrations);
        Assert.True(FirebaseManager.isInitialized);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.True(rig.Manager.admobAds && rig.Manager.SimpleBanner && rig.Manager.MediumBanner);
        Assert.Equal("", rig.Manager.crossPromoImgMainMenu);
        Assert.Equal(1, rig.Host.Log.Count("Fetched Successfully..."));
    }

    [Fact]
    public void Offline_for_one_frame_runs_the_whole_start_up_again()
    {
        using var rig = new OnlineRig(new BundledSource());
        rig.Frames(5);
        Assert.True(FirebaseManager.isVariablesFetched);

        // A single offline frame is enough to lower both flags. Coming back online then repeats
        // the dependency check, the registration of defaults and the read of the source, so each
        // counter goes from 1 to 2.
        rig.Net.Override(false);
        rig.Host.RunFrames(1);
        Assert.False(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.True(rig.Manager.admobAds, "going offline keeps the last values in the fields");

        rig.Net.Override(true);
        rig.Frames(5);

        Assert.Equal(2, rig.Services.DependencyChecks);
        Assert.Equal(2, rig.Config.DefaultRegistrations);
        Assert.Equal(2, rig.Config.SourceReads);
        Assert.Equal(2, rig.Host.Log.Count("Remote-Config Ready!"));
        Assert.Equal(2, rig.Host.Log.Count("Fetching Remote-Config Data..."));
        Assert.True(FirebaseManager.isVariablesFetched);
    }

    [Theory]
    [InlineData("ftp://config.test/remote.json")]
    [InlineData("gopher://config.test/")]
    [InlineData("http://config.test/remote.json")]
    [InlineData("http://192.0.2.7:8080/remote.json")]
    public void An_unusable_source_fails_the_dependency_check_with_one_error_line_and_no_fetch(string setting)
    {
        // No source is passed, so the rig uses the services that belong to the host, and the
        // setting decides where they read. The cases are two schemes other than HTTP and plain
        // HTTP to a host name and to a numeric address.
        using var rig = new OnlineRig(settings: new() { [SettingKeys.RemoteConfig] = setting });

        // Thirty online frames with one check and one error line show that a failed check is not
        // tried again while the connection stays up.
        rig.Frames(30);

        var errors = rig.Host.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableSource"], errors);
        Assert.False(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.Equal(0, rig.Config.DefaultRegistrations);
        Assert.Equal(0, rig.Host.Log.Count("Fetching Remote-Config Data..."));
        Assert.Equal(1, rig.Services.DependencyChecks);
    }

    [Theory]
    [InlineData("path")]
    [InlineData("file address")]
    public void The_setting_may_name_a_local_file(string form)
    {
        var path = Path.Combine(Path.GetTempPath(), $"range-remote-{Guid.NewGuid():N}.json");
        // These values differ from the bundled ones, where admobAds is true, so the assertions
        // cannot pass on bundled data. Note that the key crossPromoImageMainMenu fills the field
        // crossPromoImgMainMenu.
        File.WriteAllText(path, """{"admobAds": false, "AdsPriority": 4, "crossPromoImageMainMenu": "menu.png"}""");
        try
        {
            var setting = form == "path" ? path : new Uri(path).AbsoluteUri;
            // The rig is disposed at the end of the try block, before the file is deleted.
            using var rig = new OnlineRig(settings: new() { [SettingKeys.RemoteConfig] = setting });

            rig.Frames(1);

            Assert.True(FirebaseManager.isVariablesFetched);
            Assert.False(rig.Manager.admobAds);
            Assert.Equal(4, rig.Manager.adsPriority);
            Assert.Equal("menu.png", rig.Manager.crossPromoImgMainMenu);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_a_failed_fetch()
    {
        // Unlike an unusable address, a path to a missing file gets as far as the fetch, and the
        // failure shows up there as the reason Error.
        using var rig = new OnlineRig(settings: new() { [SettingKeys.RemoteConfig] = "/nonexistent/range/remote.json" });
        rig.Frames(1);
        Assert.Equal(FetchFailureReason.Error, rig.Config.Info.LastFailureReason);
        Assert.Equal(1, rig.Host.Log.Count("Fetch Failed For Unknown Reason..."));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_clears_both_flags_while_the_first_survives_loads()
    {
        using var rig = new OnlineRig();
        rig.Frames(1);
        Assert.True(FirebaseManager.isVariablesFetched);

        rig.Host.Scenes.LoadNow(OnlineRig.Elsewhere);
        rig.Host.RunFrames(2);
        Assert.Same(rig.Manager, FirebaseManager.Instance);
        Assert.False(rig.Manager.Owner.IsRemoved);

        // Loading the lobby again creates a second manager beside the kept one. It removes itself
        // but lowers the shared flags, and the check count of 1 shows that the first manager does
        // not start over in the frames run here, though still online.
        rig.Host.Scenes.LoadNow(OnlineRig.Lobby);
        rig.Host.RunFrames(2);

        Assert.Same(rig.Manager, FirebaseManager.Instance);
        Assert.Equal(1, rig.Host.Objects.CountLive<FirebaseManager>());
        Assert.False(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.Equal(1, rig.Services.DependencyChecks);
    }

    [Fact]
    public void A_late_fetch_after_going_offline_still_publishes_its_whole_set()
    {
        var gate = new TaskCompletionSource();
        var source = new GatedSource(gate.Task, """{"admobAds": true, "SimpleBanner": false}""");
        using var rig = new OnlineRig(source);
        rig.Host.RunFrames(1);
        // The read must have begun before the connection drops, or there would be no late answer
        // to test. It may start on another thread, hence the wait.
        Assert.True(SpinWait.SpinUntil(() => source.Reads == 1, TimeSpan.FromSeconds(10)));

        rig.Net.Override(false);
        rig.Host.RunFrames(1);
        // The gate opens only after the offline frame has lowered the flags, so a raised flag
        // afterwards can come only from the late handler.
        gate.SetResult();
        rig.Settle();

        // The last write wins: the late handler publishes, and its values are all there.
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.True(rig.Manager.admobAds);
        Assert.False(rig.Manager.SimpleBanner);
        // The late result lasts only until the next offline frame, which lowers the flag again.
        rig.Host.RunFrames(1);
        Assert.False(FirebaseManager.isVariablesFetched);
    }

    [Fact]
    public async Task A_fetch_answered_after_its_host_has_gone_leaves_the_next_hosts_flag_down()
    {
        var gate = new TaskCompletionSource();
        var source = new GatedSource(gate.Task, """{"admobAds": true}""");
        Task oldWork;
        using (var old = new OnlineRig(source))
        {
            old.Host.RunFrames(1);
            Assert.True(SpinWait.SpinUntil(() => source.Reads == 1, TimeSpan.FromSeconds(10)));
            // Taken while the old rig is alive, so the test can wait for its handlers after the
            // host has been disposed.
            oldWork = old.Manager.PendingWork;
        }

        // The new host is offline and cannot fetch by itself, so a raised flag would have to come
        // from the old handler. The gate opens after this host exists, which makes the old answer
        // arrive during its lifetime.
        using var rig = new OnlineRig(online: false);
        gate.SetResult();
        await oldWork.WaitAsync(TimeSpan.FromSeconds(20));

        // Its fetch succeeded, but for a host that is gone: the new host has fetched nothing.
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.False(FirebaseManager.isInitialized);
    }

    [Fact]
    public async Task A_handler_that_finds_another_fetch_still_pending_says_so_and_publishes_nothing()
    {
        var gate = new TaskCompletionSource();
        var source = new GatedSource(gate.Task, """{"admobAds": true}""");
        using var rig = new OnlineRig(source, online: false);
        // The fetch is started directly on the configuration, not through the offline manager, and
        // stays pending while the gate is shut.
        var fetch = rig.Config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Pending, rig.Config.Info.LastFetchStatus);
        // Raised by hand so that the handler's lowering of it can be seen.
        FirebaseManager.isVariablesFetched = true;

        // The task passed in is already complete, yet the handler reports a pending fetch: it goes
        // by the configuration's last status, not by the task.
        rig.Manager.CheckStatusOfFetching(Task.CompletedTask);

        Assert.Equal(["Latest Fetch Call Still Pending..."], rig.GameLines());
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.False(rig.Manager.admobAds);
        gate.SetResult();
        await fetch.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(FetchStatus.Success, rig.Config.Info.LastFetchStatus);
    }

    /// <summary>
    /// Truncation and rounding down differ for negatives: -2.9 gives -2, not -3. Values outside the
    /// 16-bit range stop at its ends, so 1e9 gives 32767, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(0.99, 0)]
    [InlineData(1e9, short.MaxValue)]
    [InlineData(-1e9, short.MinValue)]
    [InlineData(double.NaN, 0)]
    public void The_priority_is_truncated_toward_zero_into_sixteen_bits(double value, short expected)
        => Assert.Equal(expected, FirebaseManager.ToPriority(value));

    /// <summary>A source whose answer waits until the test lets it go.</summary>
    private sealed class GatedSource(Task gate, string document) : RemoteConfigSource
    {
        private int _reads;
        public int Reads => Volatile.Read(ref _reads);
        public override string Description => "gated";
        public override async Task<SourceAnswer> ReadAsync(int maxBytes, CancellationToken cancel)
        {
            // Counted before the wait, so a count of 1 tells the test that a read is under way and
            // held at the gate. The atomic add pairs with the volatile read because the test may
            // look from another thread.
            Interlocked.Increment(ref _reads);
            // Cancelling ends the wait even if the gate never opens.
            await gate.WaitAsync(cancel);
            return SourceAnswer.Document(System.Text.Encoding.UTF8.GetBytes(document));
        }
    }
}
