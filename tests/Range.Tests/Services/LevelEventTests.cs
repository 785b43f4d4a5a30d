/*
 * Plays single levels in a real host and compares the names written to the event file, in order,
 * with the started, completed, failed and restarted messages expected. The nested helper brings a
 * level to the point where play has begun, so each test starts with one started event already in
 * the file. A test then changes the manager's score or clock, or calls its restart, runs some game
 * time and reads the file again.
 */
using Range.Game;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Services;

/// <summary>The level controller's four moments, as they reach the event file.</summary>
public class LevelEventTests
{
    private const float Step = 1f / 30f;

    private sealed class Level : IDisposable
    {
        private readonly TempFolder _folder = new();

        /// <summary>
        /// The order matters: the gun and level number are stored before the level's scene loads,
        /// so the objects it creates already find them. One frame runs before the briefing's play
        /// button is clicked, and another lets the click take effect.
        /// </summary>
        public Level(int levelNo, int gun = 1)
        {
            Host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = _folder.Path });
            StoredKeys.CurrentGun.Set(Host.Prefs, gun);
            // The sender comes from an earlier scene and is kept, as in the game.
            Host.Scenes.Register("SenderLobby", b => b.Create("FireBaseHandler").Add<FireBaseHandler>());
            Host.Scenes.LoadNow("SenderLobby");
            MenuManager.LevelNo = levelNo;
            Host.Scenes.LoadNow(Levels.SceneFor(levelNo)!);
            Host.Frame(Step);
            Host.Objects.FindByNameIncludingInactive(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
            Host.Frame(Step);
        }

        public GameHost Host { get; }
        public GameManager Manager => Host.Objects.FindFirst<GameManager>()!;

        /// <summary>
        /// Reads the file afresh on each call, taking the name property from the JSON object on
        /// each line. A file that does not exist yet gives an empty array. The folder belongs to
        /// this one level, so events of other tests cannot appear.
        /// </summary>
        public string[] Events()
        {
            var path = Path.Combine(_folder.Path, Analytics.FileName);
            return File.Exists(path)
                ? File.ReadAllLines(path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray()
                : [];
        }

        public void Run(float seconds) => Host.RunSeconds(seconds, Step);

        public void Dispose()
        {
            // The host goes first, because it works in this folder until it is disposed.
            Host.Dispose();
            _folder.Dispose();
        }
    }

    private static string Name(int gun, int level, string status)
        => $"Current Gun Number: {gun}_Current Level Number: {level}_Level Status: {status}";

    [Fact]
    public void Starting_level_five_with_gun_one_sends_the_started_event()
    {
        using var level = new Level(5);

        string expected = "Current Gun Number: 1_Current Level Number: 5_Level Status: Level Started...";
        Assert.Equal([expected], level.Events());
        Assert.Equal(1, level.Host.Log.Count(expected));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(Levels.Bonus1, 1)]
    [InlineData(Levels.Bonus2, 3)]
    public void Completing_a_level_sends_the_completed_event(int levelNo, int gun)
    {
        using var level = new Level(levelNo, gun);

        // Level 5 is below 100 and is ended by raising the score to its target. Numbers from 100
        // up are ended through the clock instead: it is set to 3.2 and the level completes within
        // the two seconds run below.
        if (levelNo < 100) level.Manager.BullEyeScore = level.Manager.totalScore;
        else level.Manager.totalTime = 3.2f;
        level.Run(2f);

        Assert.Equal([Name(gun, levelNo, "Level Started..."), Name(gun, levelNo, "Level Completed...")], level.Events());
    }

    [Fact]
    public void Completing_the_last_bonus_level_sends_no_completed_event()
    {
        using var level = new Level(Levels.Bonus3);

        level.Manager.totalTime = 3.2f;
        level.Run(2f);

        Assert.True(level.Manager.isLevelCompleted);
        Assert.True(level.Host.Objects.FindByNameIncludingInactive("FinalLevel")!.ActiveInScene);
        Assert.Equal([Name(1, Levels.Bonus3, "Level Started...")], level.Events());
    }

    [Fact]
    public void Running_out_of_time_sends_the_failed_event_when_the_failure_panel_shows()
    {
        using var level = new Level(2, 2);

        // With steps of 1/30 second, 0.05 seconds are used up in the second frame. The failed
        // event must still be absent after 0.5 seconds and present after 1.5, which pins the delay
        // before the failure panel between those two.
        level.Manager.totalTime = 0.05f;
        level.Run(0.5f);
        Assert.Equal([Name(2, 2, "Level Started...")], level.Events());
        level.Run(1f);

        Assert.Equal([Name(2, 2, "Level Started..."), Name(2, 2, "Level Failed...")], level.Events());
    }

    [Fact]
    public void Restarting_sends_restarted_once_and_the_reloaded_scene_sends_started_again()
    {
        using var level = new Level(12);

        level.Manager.OnRestart();
        // Nothing clicks the briefing button after the restart, so the second started event comes
        // from the reload alone.
        level.Run(0.5f);

        Assert.Equal([Name(1, 12, "Level Started..."), Name(1, 12, "Level Restarted..."), Name(1, 12, "Level Started...")], level.Events());
    }
}
