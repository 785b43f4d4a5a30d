/*
 * Checks what the --replay command hands to the replay window. A replay is recorded to a file, the
 * command line runs with a WindowSystem that only captures the ReplayWatch, and the test then
 * reads the key bindings from the captured preferences. One test compares hashes of the data
 * folder before and after watching; the other names a folder that does not exist and expects it to
 * stay that way.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Platform;
using Xunit;

namespace Range.Tests.Replays;

/// <summary>The replay window is handed the watching player's own key bindings, read without touching their folder.</summary>
public class ReplayViewerKeysTests
{
    [Fact]
    public void The_viewer_gets_the_keys_the_player_bound_and_the_data_folder_is_left_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("range-viewer-keys-");
        try
        {
            var replay = RecordedReplay(dir);
            var data = Path.Combine(dir.FullName, "data");
            var (prefs, log) = DataFolder.OpenStorage(data);
            Bindings.Bind(prefs, GameAction.ReplayPause, InputCode.Of(Key.P));
            Bindings.Bind(prefs, GameAction.ReplayFaster, InputCode.Of(PointerButton.Middle));
            prefs.Flush();
            // Bindings are flushed and the log is closed before the snapshot, so any later
            // difference in the folder comes from watching.
            log.Dispose();
            var before = Snapshot(data);

            var (code, seen) = Watch(replay, data);

            Assert.Equal(ExitCodes.Ok, code);
            Assert.NotNull(seen?.PlayerPrefs);
            Assert.Equal(InputCode.Of(Key.P), Bindings.Of(seen!.PlayerPrefs!, GameAction.ReplayPause));
            Assert.Equal(InputCode.Of(PointerButton.Middle), Bindings.Of(seen.PlayerPrefs!, GameAction.ReplayFaster));
            // An action the player never bound still answers with its default, even though
            // preferences were handed over.
            Assert.Equal(Bindings.Default(GameAction.ReplaySlower), Bindings.Of(seen.PlayerPrefs!, GameAction.ReplaySlower));
            Assert.Equal(before, Snapshot(data));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_player_without_a_data_folder_watches_with_the_default_keys()
    {
        var dir = Directory.CreateTempSubdirectory("range-viewer-nokeys-");
        try
        {
            var missing = Path.Combine(dir.FullName, "never-made");
            var (code, seen) = Watch(RecordedReplay(dir), missing);

            Assert.Equal(ExitCodes.Ok, code);
            Assert.NotNull(seen);
            // Without a data folder there are no preferences at all, and null is how the viewer is
            // told to use the default keys.
            Assert.Null(seen!.PlayerPrefs);
            Assert.False(Directory.Exists(missing));
        }
        finally { dir.Delete(recursive: true); }
    }

    private static string RecordedReplay(DirectoryInfo dir)
    {
        // The replay lies beside the data folder, not in it, so it does not show up in the
        // snapshots.
        var replay = Path.Combine(dir.FullName, "run.replay");
        File.WriteAllBytes(replay, ReplayRig.Record(Levels.All[0].Number, "perfect", 1).Bytes);
        return replay;
    }

    /// <summary>Runs <c>--replay</c> on a data folder with a window that only notes what the viewer was handed.</summary>
    private static (int Code, ReplayWatch? Seen) Watch(string replay, string dataDir)
    {
        // Stays null when the command ends before it reaches WatchReplay, which the callers check
        // along with the exit code.
        ReplayWatch? seen = null;
        var window = new WindowSystem
        {
            Open = _ => throw new InvalidOperationException("the viewer opens its own window"),
            WatchReplay = w => { seen = w; return ExitCodes.Ok; },
        };
        // The command line parses the arguments and passes its options to the lambda, which runs
        // them with the capturing window. Output and errors are discarded.
        int code = GameCommandLine.Run(new[] { "--replay", replay, "--data-dir", dataDir },
            o => new GameRunner(o, TextWriter.Null, TextWriter.Null, window).Run(), TextWriter.Null, TextWriter.Null);
        return (code, seen);
    }

    /// <summary>
    /// Makes one line per file of relative path and SHA-256 hash, in ordinal order. Equal strings
    /// mean that no file was added, removed, renamed or changed; write times and empty folders are
    /// not covered.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(folder, f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
}
