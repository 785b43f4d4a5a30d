/*
 * Checks what SettingsFile.Read makes of the settings file in a data folder: a dictionary of
 * strings, plus one error line in the log for each problem. The private Read helper writes the
 * given JSON into a folder created for this test instance and returns both the settings and the
 * log, and Dispose deletes that folder.
 */
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("range-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (Dictionary<string, string> Settings, DebugLog Log) Read(string? json)
    {
        // Null writes no file at all, which must count as no settings and no error; an empty
        // string writes an empty file, which must log one error.
        if (json != null) File.WriteAllText(Path.Combine(_dir, SettingsFile.FileName), json);
        var log = new DebugLog();
        return (SettingsFile.Read(_dir, log), log);
    }

    [Fact]
    public void Known_keys_are_read_as_strings_numbers_included()
    {
        var (s, log) = Read("""{"remote-config": "https://config.example/range.json", "remote-config-timeout": 2.5, "analytics-collector": "https://events.example/in"}""");
        Assert.Equal("https://config.example/range.json", s[SettingKeys.RemoteConfig]);
        Assert.Equal("2.5", s[SettingKeys.RemoteConfigTimeout]);
        Assert.Equal("https://events.example/in", s[SettingKeys.AnalyticsCollector]);
        Assert.Empty(log.Snapshot());
    }

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("", 0, 1)]
    [InlineData("[1, 2]", 0, 1)]
    [InlineData("{\"remote-config\": ", 0, 1)]
    [InlineData("{\"ads\": \"off\", \"remote-config\": \"a.json\"}", 1, 1)]
    [InlineData("{\"remote-config\": true, \"ads-config\": \"ads-test.json\"}", 1, 1)]
    public void A_file_that_does_not_fit_is_skipped_with_one_line_a_problem(string? json, int kept, int errors)
    {
        var (s, log) = Read(json);
        // Broken JSON keeps nothing, but a single bad entry costs only itself: of two entries, one
        // is kept and one error is logged.
        Assert.Equal(kept, s.Count);
        Assert.Equal(errors, log.Snapshot().Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void No_data_folder_means_no_settings()
    {
        Assert.Empty(SettingsFile.Read(null, new DebugLog()));
    }
}
