using Range.Game;
using Range.Platform;
using Range.Platform.Replays;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayOfferTests
{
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
                host.Scenes.LoadNow(RangeGame.FirstScene);
                host.Frame(ReplayRig.Step);
                MenuManager.LevelNo = 1;
                host.Scenes.Load(Levels.SceneFor(1)!);
                var gm = (GameManager?)null;
                for (int i = 0; i < 60 * 60 && gm?.LevelComplet?.ActiveInScene != true; i++)
                {
                    host.Frame(ReplayRig.Step);
                    gm ??= host.Objects.FindFirst<GameManager>();
                }
                Assert.True(gm!.LevelComplet!.ActiveInScene);
                host.Objects.FindByName("ReplaySave")!.Get<Button>()!.Click();
                host.Objects.FindByName("ReplayWatch")!.Get<Button>()!.Click();
                for (int i = 0; i < 600 && (shell.WatchedReplays.Count == 0 || host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!.Text.Length == 0); i++)
                {
                    host.Replays.WaitForWrites();
                    host.Frame(ReplayRig.Step);
                }
                var notice = host.Objects.FindByName("ReplayNotice")!.Get<TextLabel>()!.Text;
                Assert.StartsWith("Replay saved: ", notice);
                var copy = notice["Replay saved: ".Length..];
                Assert.Equal(Path.Combine(dir.FullName, ReplayOffer.SavedFolderName), Path.GetDirectoryName(copy));
                Assert.Matches(@"^L1 \d{4}-\d\d-\d\d \d\d\.\d\d \d+ points completed\.replay$", Path.GetFileName(copy));
                var watched = Assert.Single(shell.WatchedReplays);
                Assert.Equal(Path.Combine(dir.FullName, RunReplays.FolderName), Path.GetDirectoryName(watched));
                Assert.Equal(File.ReadAllBytes(watched), File.ReadAllBytes(copy));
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
}
