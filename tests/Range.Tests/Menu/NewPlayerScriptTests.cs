/*
 * Plays a whole new player's session from a script file, through the same runner a headless run
 * uses, and then checks the menu and the stored progress it leaves behind. Preferences go to a
 * temporary folder, which is deleted whether the test passes or not.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class NewPlayerScriptTests
{
    /// <summary>The repository's tests/scripts folder, found from the test's own folder.</summary>
    internal static string ScriptPath(string name)
    {
        // Climbs from the folder the tests run in towards the root and returns the first match.
        // Past the root the parent is null, the loop ends and the method throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void A_new_player_fills_the_profile_wins_level_1_returns_to_level_2_is_refused_gun_2_and_sets_volumes()
    {
        var dir = Directory.CreateTempSubdirectory("range-newplayer-");
        try
        {
            BasicSteps.EnsureRegistered();
            var lines = ScriptParser.Parse(File.ReadAllText(ScriptPath("new-player.script")));
            // As the executable makes it for a headless script run.
            var settings = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [SettingKeys.Ads] = "off", [SettingKeys.Headless] = "1", [SettingKeys.Scripted] = "1",
            };
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, DataFolder = dir.FullName, Reachability = new Reachability(() => true), Settings = settings });
            host.Scenes.LoadNow(RangeGame.FirstScene);
            var output = new StringWriter();
            var runner = new ScriptRunner(host, lines, null, output);
            // The runner needs a host to be built, so it can become the host's input only now.
            host.Options.InputSource = runner;
            // The limit of 60 * 60 * 5 = 18000 frames stops a script that never finishes from
            // hanging the test run.
            int code = GameRunner.RunHeadless(host, runner, frameLimit: 60 * 60 * 5);
            Assert.True(code == 0, $"{runner.Failure}\n{output}");

            // Back in the menu after the script: level 2 open and carrying the highlight, gun 1 equipped.
            Assert.Equal("Menu", host.Scenes.ActiveName);
            Assert.Equal(1, StoredKeys.Unlock("L2").Get(host.Prefs));
            Assert.True(host.Objects.FindByNameIncludingInactive("L2")!.Get<Button>()!.Interactable);
            Assert.Equal("L2", host.Objects.FindByNameIncludingInactive("SelectedLevel")!.Parent!.Name);
            Assert.False(StoredKeys.G2Locked.Exists(host.Prefs));
            Assert.Equal(1, StoredKeys.CurrentGun.Get(host.Prefs));
            Assert.Equal(0, host.ExceptionCount);
        }
        finally { dir.Delete(recursive: true); }
    }
}
