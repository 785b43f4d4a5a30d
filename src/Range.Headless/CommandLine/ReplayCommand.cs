using System.Globalization;
using Range.Game;
using Range.Platform.Replays;

namespace Range.Headless.CommandLine;

/// <summary>
/// `--replay FILE --headless`: plays a replay as fast as it goes, checking the play state's hash at every
/// second it was recorded with, and prints one JSON line with the run's figures.
/// </summary>
public static class ReplayCommand
{
    /// <summary>Reads a replay, or answers the one line that says why it cannot be played.</summary>
    public static ReplayFile? Load(string path, TextWriter err)
    {
        try { return ReplayFile.Read(path); }
        catch (ReplayFileException e) { err.WriteLine($"--replay \"{path}\": {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { err.WriteLine($"--replay \"{path}\": cannot read it: {e.Message}"); }
        return null;
    }

    /// <summary>Exit 0 when every hash matched, 4 when the playback diverged (stderr names the second), 2 when the file cannot be used.</summary>
    public static int RunHeadless(string path, TextWriter stdout, TextWriter stderr)
    {
        var file = Load(path, stderr);
        if (file == null) return ExitCodes.BadUsage;
        var (host, playback) = RunReplays.OpenPlayback(file);
        ReplayOutcome outcome;
        using (host) outcome = playback.RunToEnd();
        stdout.WriteLine(Json(outcome));
        if (outcome.Matches) return ExitCodes.Ok;
        stderr.WriteLine($"--replay \"{path}\": the playback diverged at second {outcome.FirstDivergedSecond}");
        return ExitCodes.ReplayDiverged;
    }

    /// <summary>The one line printed at the end.</summary>
    public static string Json(ReplayOutcome o) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\": {o.Level}, \"points\": {o.Points}, \"shots\": {o.Shots}, \"hits\": {o.Hits}, \"hash\": \"{PlayStateHash.Text(o.Hash)}\", \"matches\": {(o.Matches ? "true" : "false")}}}");
}
