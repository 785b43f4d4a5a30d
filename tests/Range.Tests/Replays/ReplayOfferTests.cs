/*
 * Checks the replay buttons on the completion panel: saving and watching a finished run, and the
 * notice shown when the disk is full. Both tests play level 1 with the perfect autoplay until the
 * panel is up, click buttons found by object name, then wait for writes and run frames in turn
 * until the notice has text. The first test also ties the watched file, the named copy, the
 * replayed outcome and the history row to the same run.
 */
using Range.Game;
using Range.Platform;
using Range.Platform.Replays;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayOfferTests
{
    /// <summary>Plays level 1 the way the game reaches it, with the autoplay, until its completion panel is up.</summary>
    private static GameManager CompleteLevelOne(GameHost host)
    {
        host.Scenes.LoadNow(RangeGame.FirstScene);
        host.Frame(ReplayRig.Step);
        // LevelNo is static, so it is set here and not left at whatever an earlier test chose.
        MenuManager.LevelNo = 1;
        host.Scenes.Load(Levels.SceneFor(1)!);
        var gm = (GameManager?)null;
        // Gives up after 3600 frames, one minute of game time. Comparing with true also covers a
        // manager or panel that does not exist yet.
        for (int i = 0; i < 60 * 60 && gm?.LevelComplet?.ActiveInScene != true; i++)
        {
            host.Frame(ReplayRig.Step);
            // The manager appears only once the level's scene is made, so the search repeats until
            // it is found and then stops.
            gm ??= host.Objects.FindFirst<GameManager>();
        }
        Assert.True(gm!.LevelComplet!.ActiveInScene);
        return gm;
    }

    [Fact]
    public void Watch_and_save_on_the_completion_panel_open_the_runs_replay_and_keep_a_named_copy_that_plays()
    {
        var dir = Directory.CreateTempSubdirectory("range-replay-offer-");
        try
        {
            var shell = new RecordingShell();
            var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off", [Autoplay.SettingKey] = "perfect" };
            using (var host = RangeGame.CreateHost(new HostOptions { Seed = 3, DataFolder = dir.FullName, Shell = shell, Settings = settings }))
            {
                var gm = CompleteLevelOne(host);
                host.Objects.FindByName("ReplaySave")!.Get<Button>()!.Click();
                host.Objects.FindByName("ReplayWatch")!.Get<Button>()!.Click();
                // Saving and watching may finish on different frames, so the loop goes on until
                // both have shown a result, for at most 600 frames (ten seconds).
                for (int i = 0; i < 600 && (shell.WatchedReplays.Count == 0 || host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!.Text.Length == 0); i++)
                {
                    // Waiting for the write before the frame lets that frame see the finished
                    // file.
                    host.Replays.WaitForWrites();
                    host.Frame(ReplayRig.Step);
                }
                var notice = host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!.Text;
                Assert.StartsWith("Replay saved: ", notice);
                // The rest of the notice is the full path of the copy, which the checks below
                // open.
                var copy = notice["Replay saved: ".Length..];
                Assert.Equal(Path.Combine(dir.FullName, ReplayOffer.SavedFolderName), Path.GetDirectoryName(copy));
                // The date comes from the real clock, so only the shape is checked, as in "L1
                // 2026-03-10 09.00 40 points completed.replay".
                Assert.Matches(@"^L1 \d{4}-\d\d-\d\d \d\d\.\d\d \d+ points completed\.replay$", Path.GetFileName(copy));
                var watched = Assert.Single(shell.WatchedReplays);
                Assert.Equal(Path.Combine(dir.FullName, RunReplays.FolderName), Path.GetDirectoryName(watched));
                Assert.Equal(File.ReadAllBytes(watched), File.ReadAllBytes(copy));
                // Playing the copy in a fresh host shows that it is a whole replay and gives
                // figures to hold against the history row.
                var outcome = ReplayRig.Play(File.ReadAllBytes(copy));
                Assert.True(outcome.Matches);
                // The run's row names its replay and holds the same figures.
                var row = host.History.Run(gm.Recorder!.Current.Id)!;
                Assert.Equal(RunReplays.FolderName + "/" + Path.GetFileName(watched), row.Replay);
                Assert.Equal((row.Points, row.Shots, row.Hits), (outcome.Points, outcome.Shots, outcome.Hits));
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    // On a full disk the run's replay cannot be written: SAVE REPLAY used to wait for it for ever and say
    // nothing. Now it says the replay could not be saved, and no half-written file stays behind.
    [MountFact]
    public void Save_replay_on_a_full_disk_says_it_could_not_be_saved_and_leaves_nothing_half_written()
    {
        using var disk = MountedFolder.SmallDisk(512);
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off", [Autoplay.SettingKey] = "perfect" };
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 3, DataFolder = disk.Path, Settings = settings });
        CompleteLevelOne(host);
        // Preferences are written while there is still room. The disk is filled only afterwards,
        // so the failure under test is the replay's own.
        host.Prefs.Flush();
        disk.Fill();
        host.Objects.FindByName("ReplaySave")!.Get<Button>()!.Click();
        var notice = host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!;
        for (int i = 0; i < 600 && notice.Text.Length == 0; i++)
        {
            host.Replays.WaitForWrites();
            host.Frame(ReplayRig.Step);
        }
        // If no notice comes within 600 frames the text is still empty and this fails, so a silent
        // wait is caught too.
        Assert.Equal(ReplayTexts.NotSaved.English, notice.Text);
        var replays = Path.Combine(disk.Path, RunReplays.FolderName);
        // The folder may never have been made on the full disk, and GetFiles throws when it is
        // missing.
        if (Directory.Exists(replays)) Assert.Empty(Directory.GetFiles(replays, "*.tmp"));
    }
}
