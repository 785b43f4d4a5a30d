/*
 * Runs the stores of a data folder (preferences, run history, debug log, settings files and the
 * folder's lock) against storage that fails, and checks what is kept, logged and shown to the
 * player. Tests marked MountFact work in a MountedFolder, which can be read-only or small enough
 * to fill; the others use a TempFolder, with OddFiles putting a pipe, link or folder where a file
 * belongs. What reached the disk is checked by reading the folder afresh, often with a second
 * PreferenceStore, because the first one also answers from memory.
 */
using System.Diagnostics;
using System.Text;
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;
using static Range.Tests.Platform.StoredJson;

namespace Range.Tests.Platform;

/// <summary>
/// The player's progress on data folders that fight back: a full disk, a read-only folder, a second copy of
/// the game, files a text editor saved, and things that are not files at all. Real file systems throughout.
/// </summary>
public class TroubledFolderTests
{
    /// <summary>
    /// The progress the tests start from. AssertProgress checks L3, the score and the name, so a
    /// change to those values has to be made in both places.
    /// </summary>
    private static readonly string Saved = Of(At(StoredKeys.Unlock("L2"), 1), At(StoredKeys.Unlock("L3"), 1), At(StoredKeys.HightScore, 4200), At(StoredKeys.UserName, """{"string": "charlie"}"""));

    private static void AssertProgress(PreferenceStore store)
    {
        Assert.Equal(1, store.GetInt(StoredKeys.Unlock("L3").Name));
        Assert.Equal(4200, store.GetInt(StoredKeys.HightScore.Name));
        Assert.Equal("charlie", store.GetString(StoredKeys.UserName.Name));
    }

    // ----- A read-only folder, a full disk at start -----

    [MountFact]
    public void A_read_only_folder_still_shows_the_saved_progress_and_says_it_cannot_save()
    {
        using var dir = MountedFolder.ReadOnly(m => File.WriteAllText(m.File("preferences.json"), Saved));
        var before = dir.Names();

        // Opening must not fail or fall back to another folder: the same path comes back, with
        // SaveProblem telling that writing is impossible. HeldElsewhere stays false, so the cause
        // is not mistaken for a second copy of the game.
        using var opened = DataFolder.Open(dir.Path);
        Assert.Equal(dir.Path, opened.Folder);
        Assert.False(opened.HeldElsewhere);
        Assert.NotNull(opened.SaveProblem);
        Assert.Contains("cannot be written", opened.Problem);
        // The problem found while opening is handed on, so the store knows it cannot save before
        // it has tried.
        var (prefs, log) = DataFolder.OpenStorage(opened.Folder, opened.SaveProblem);
        using (log)
        {
            AssertProgress(prefs);
            Assert.NotNull(prefs.SaveProblem);
            Assert.False(prefs.HasUnsavedChanges);

            // A change made now lives in memory only: it reads back as 1, yet it still counts as
            // unsaved after the flush.
            prefs.SetInt(StoredKeys.Unlock("L4").Name, 1);
            prefs.Flush();
            Assert.True(prefs.HasUnsavedChanges);
            Assert.Equal(1, prefs.GetInt(StoredKeys.Unlock("L4").Name));
        }
        // The same names before and after show that neither the opening, the log nor the failed
        // flush left a file behind.
        Assert.Equal(before, dir.Names());
    }

    [MountFact]
    public void A_full_disk_at_start_reads_the_progress_and_leaves_no_write_check_behind()
    {
        using var disk = MountedFolder.SmallDisk();
        File.WriteAllText(disk.File("preferences.json"), Saved);
        disk.Fill();

        using var opened = DataFolder.Open(disk.Path);
        Assert.Equal(disk.Path, opened.Folder);
        Assert.NotNull(opened.SaveProblem);
        var (prefs, log) = DataFolder.OpenStorage(opened.Folder, opened.SaveProblem);
        using (log) AssertProgress(prefs);
        // Opening tries a write to find out whether the folder can be saved to. On a full disk
        // that trial file may be created and then fail to fill, so it has to be removed on the
        // failure path too.
        Assert.DoesNotContain(disk.Names(), n => n.StartsWith(".write-check", StringComparison.Ordinal));
    }

    // ----- A disk that fills during play -----

    [MountFact]
    public void Saves_that_fail_on_a_full_disk_leave_no_temporary_file_keep_the_changes_and_land_once_there_is_room()
    {
        using var disk = MountedFolder.SmallDisk();
        var log = new DebugLog();
        var prefs = new PreferenceStore(disk.Path, log);
        prefs.SetInt(StoredKeys.Unlock("L2").Name, 1);
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);
        var filler = disk.Fill();

        // Enough text that the new file cannot fit in what is left.
        prefs.SetString(StoredKeys.UserName.Name, new string('n', 8192));
        // L3 is changed together with the oversized name, so it serves as a marker: it may reach
        // the disk only when the whole save does.
        prefs.SetInt(StoredKeys.Unlock("L3").Name, 1);
        prefs.Flush();
        // The second flush fails like the first. It is here for the count below, which allows one
        // log line for a failure that repeats.
        prefs.Flush();

        Assert.NotNull(prefs.SaveProblem);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.DoesNotContain(PreferenceStore.TempFileName, disk.Names());
        Assert.Equal(1, log.Snapshot().Count(l => l.Text.StartsWith("Could not save preferences", StringComparison.Ordinal)));
        // The file on disk is the last whole save.
        Assert.Equal(0, new PreferenceStore(disk.Path, new DebugLog()).GetInt(StoredKeys.Unlock("L3").Name));

        // Deleting the filler makes room again. The next flush must write the changes held since
        // the failure, without their being set a second time.
        File.Delete(filler);
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(1, new PreferenceStore(disk.Path, new DebugLog()).GetInt(StoredKeys.Unlock("L3").Name));
    }

    [MountFact]
    public void Frame_saves_on_a_full_disk_keep_trying_and_recover_when_space_returns()
    {
        using var disk = MountedFolder.SmallDisk();
        using var host = new GameHost(new HostOptions { DataFolder = disk.Path });
        host.Prefs.SetInt(StoredKeys.Unlock("L2").Name, 1);
        host.Prefs.Flush();
        var filler = disk.Fill();
        host.Prefs.SetString(StoredKeys.UserName.Name, new string('n', 8192));
        // Ten frames run with a change that cannot be saved, so the frames' own save attempts meet
        // the full disk before the explicit flush does.
        host.RunFrames(10);
        host.Prefs.Flush();
        Assert.NotNull(host.Prefs.SaveProblem);
        Assert.DoesNotContain(PreferenceStore.TempFileName, disk.Names());

        File.Delete(filler);
        // A frame's own save tries again shortly after a failure, without any explicit flush.
        var clock = Stopwatch.StartNew();
        // The loop ends as soon as a save lands. If none does within 20 seconds it gives up, and
        // the assertions below fail instead of the test hanging.
        while (host.Prefs.HasUnsavedChanges && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.False(host.Prefs.HasUnsavedChanges);
        Assert.Null(host.Prefs.SaveProblem);
        // A fresh store reads the file back. The full length of 8192 shows that the long name was
        // saved whole.
        Assert.Equal(8192, new PreferenceStore(disk.Path, new DebugLog()).GetString(StoredKeys.UserName.Name).Length);
    }

    [MountFact]
    public void The_player_sees_a_notice_in_their_language_while_saves_fail_and_not_after()
    {
        using var disk = MountedFolder.SmallDisk();
        // Language 2 is the one whose texts are compared with the Spanish ones below, so the
        // notice has to follow the stored choice.
        File.WriteAllText(disk.File("preferences.json"), Of(At(StoredKeys.Langauge, 2), At(StoredKeys.PlayCounts, 1)));
        using var host = RangeGame.Start(new HostOptions { DataFolder = disk.Path, Seed = 1 });
        var notice = StorageNotice.Attach(host);
        // With working storage the notice must stay hidden, so that its showing later is due to
        // the failed save alone.
        host.RunFrames(30);
        Assert.False(notice.Showing);

        var filler = disk.Fill();
        host.Prefs.SetString(StoredKeys.UserName.Name, new string('n', 8192));
        // The flush makes the save fail at once; the frames after it give the notice time to pick
        // up the problem.
        host.Prefs.Flush();
        host.RunFrames(2);
        Assert.True(notice.Showing);
        Assert.Equal(StorageTexts.NotSaved.Spanish, notice.Title!.Text);
        // Shown over every scene: it is kept across loads.
        host.Scenes.LoadNow("Menu");
        host.RunFrames(2);
        Assert.True(notice.ShowingInFull);
        // After a while it keeps only its title, out of the way.
        host.RunSeconds(StorageNotice.FullSeconds + 1);
        Assert.True(notice.Showing);
        Assert.False(notice.ShowingInFull);
        Assert.Equal(StorageTexts.NotSaved.Spanish, notice.TagTitle!.Text);

        File.Delete(filler);
        // Room on the disk is not enough to hide the notice: a save has to succeed first, which
        // this flush brings about.
        host.Prefs.Flush();
        host.RunFrames(2);
        Assert.False(notice.Showing);
    }

    // The run history's file alone cannot be written (the folder can, so the progress saves): the runs of
    // this start wait in memory, the player is told progress is not saved, and a run still not written at
    // the close makes the exit say so. Before, nothing on screen told, and the game ended with 0.
    [MountFact]
    public void A_history_file_that_cannot_be_written_is_told_and_runs_it_lost_fail_the_exit()
    {
        // The callback prepares the folder while it can still be written: preferences, and a
        // history holding one run. The history file named by the last argument is then the one
        // that refuses writes.
        using var dir = MountedFolder.WithReadOnlyFile(m =>
        {
            File.WriteAllText(m.File("preferences.json"), Of(At(StoredKeys.Langauge, 2), At(StoredKeys.PlayCounts, 1)));
            using var store = new HistoryStore(m.Path, new DebugLog());
            store.Record(Range.Tests.History.HistoryStoreTests.Run(store.NewRunId()));
        }, HistoryStore.FileName);
        // Taken before the game starts and compared at the very end, so neither the host nor the
        // headless run may have altered the history file.
        var bytes = File.ReadAllBytes(dir.File(HistoryStore.FileName));
        using (var host = RangeGame.Start(new HostOptions { DataFolder = dir.Path, Seed = 1 }))
        {
            var notice = StorageNotice.Attach(host);
            host.Scenes.LoadNow("Menu");
            host.RunFrames(3);
            // The run already in the file is counted, so a history that cannot be written is still
            // read, and reading it alone raises no notice.
            Assert.Equal(1, host.History.TotalRuns);
            Assert.False(notice.Showing);
            host.History.Record(Range.Tests.History.HistoryStoreTests.Run(host.History.NewRunId(), points: 70));
            // Forces the write attempt now; otherwise the notice two frames later would depend on
            // when the history saves by itself.
            host.History.Flush();
            host.RunFrames(2);
            Assert.True(notice.ShowingInFull);
            Assert.Equal(StorageTexts.NotSaved.Spanish, notice.Title!.Text);
        }

        var output = new StringWriter();
        var err = new StringWriter();
        // The host above is disposed by now, so this start has the folder to itself. Autoplay has
        // to record a run within the 900 frames, because the exit code is about runs left
        // unwritten.
        int code = Range.Headless.CommandLine.GameCommandLine.Run(["--data-dir", dir.Path, "--headless", "--level", "1", "--autoplay", "--frames", "900"],
            o => new Range.Headless.CommandLine.GameRunner(o, output, err, null).Run(), output, err);
        Assert.Equal(Range.Headless.CommandLine.ExitCodes.NotSaved, code);
        Assert.Contains("could not write to the run history", err.ToString());
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(HistoryStore.FileName)));
    }

    // A damaged progress file is set aside and the game starts near empty: the player is told, in their
    // language as far as it could be read, that the old file is kept and under which name; once only.
    [Theory]
    [InlineData("preferences")]
    [InlineData("history")]
    public void A_damaged_file_set_aside_at_the_start_is_told_to_the_player_for_a_while(string which)
    {
        // The cut of eight characters takes off the end of the score entry, from the quote after
        // int through 500 and both closing braces. The file is then no valid JSON, but the
        // language entry before the cut is whole.
        using var dir = new TempFolder();
        // Cut short in its last entry: the language before it still reads.
        if (which == "preferences") File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.Langauge, 2), At(StoredKeys.HightScore, 500))[..^8]);
        else
        {
            File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.Langauge, 2), At(StoredKeys.PlayCounts, 1)));
            // The bytes run 0, 37, 74, 111 and so on, wrapping at 256, so the file has a fair size
            // but nothing in it that reads as a history.
            File.WriteAllBytes(dir.File(HistoryStore.FileName), Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
        }
        using var host = RangeGame.Start(new HostOptions { DataFolder = dir.Path, Seed = 1 });
        var notice = StorageNotice.Attach(host);
        // The menu reads the record (its RECORDS button counts the stars), which opens the history.
        host.Scenes.LoadNow("Menu");
        host.RunFrames(3);
        // Only one of the two stores has set a file aside, depending on the case. The preferences
        // are asked first, then the history if it has been opened.
        var copy = Path.GetFileName(host.Prefs.DamagedCopy ?? host.OpenedHistory?.DamagedCopy)!;
        Assert.Contains(".damaged-", copy);
        Assert.True(notice.ShowingInFull);
        Assert.Equal(StorageTexts.Unreadable.Spanish, notice.Title!.Text);
        Assert.Contains(copy, notice.Hint!.Text);
        Assert.StartsWith("El archivo estaba dañado", notice.Hint.Text);

        // Unlike the notice about failing saves, which keeps its title on screen, this one goes
        // away completely after its time.
        host.RunSeconds(StorageNotice.FullSeconds + 1);
        Assert.False(notice.Showing);
        // Loading the menu again must not bring the notice back, since the player has been told
        // once.
        host.Scenes.LoadNow("Menu");
        host.RunFrames(3);
        Assert.False(notice.Showing);
    }

    [MountFact]
    public void The_debug_log_cuts_back_a_line_the_full_disk_cut_short_and_goes_on_once_there_is_room()
    {
        using var disk = MountedFolder.SmallDisk();
        using var log = new DebugLog(disk.Path);
        log.Info("before");
        var filler = disk.Fill();
        // Twenty lines of more than 300 characters each are far more than the filled disk can
        // take, so a line may be written in part and others not at all.
        for (int i = 0; i < 20; i++) log.Info("while full " + new string('x', 300));
        File.Delete(filler);
        var clock = Stopwatch.StartNew();
        // The first line after space returns need not reach the file, so the test keeps logging
        // until one does, for at most 20 seconds.
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && !File.ReadAllText(log.FilePath!).Contains("after", StringComparison.Ordinal))
        {
            log.Info("after");
            Thread.Sleep(50);
        }

        var lines = File.ReadAllLines(log.FilePath!);
        Assert.Contains(lines, l => l.EndsWith(" before", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" after", StringComparison.Ordinal));
        // Lines that were lost must leave a trace, so that a reader of the log does not take the
        // gap for silence.
        Assert.Contains(lines, l => l.Contains("line(s) missing above", StringComparison.Ordinal));
        // Every line is whole: time, level, text.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |ERROR) ", l));
        // A line from the full period may be missing, but one that is there must end with all 300
        // characters. If none got through, this passes as well.
        Assert.All(lines.Where(l => l.Contains("while full", StringComparison.Ordinal)), l => Assert.EndsWith(new string('x', 300), l));
    }

    // ----- Files saved by a text editor -----

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void A_preferences_file_with_a_byte_order_mark_reads_as_the_same_file_without_one()
    {
        using var dir = new TempFolder();
        // The three mark bytes come before the same text that other tests save without them.
        File.WriteAllBytes(dir.File("preferences.json"), [.. Bom, .. Encoding.UTF8.GetBytes(Saved)]);
        var log = new DebugLog();
        var prefs = new PreferenceStore(dir.Path, log);
        AssertProgress(prefs);
        Assert.Null(prefs.DamagedCopy);
        // No error and no damaged copy: the mark must not make a good file count as broken and be
        // moved aside.
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Settings_ads_and_links_files_with_a_byte_order_mark_are_used()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(SettingsFile.FileName), [.. Bom, .. "{\"remote-config-timeout\": 5}"u8]);
        File.WriteAllBytes(dir.File(AdSettingKeys.FileName), [.. Bom, .. "{\"fill\": false}"u8]);
        File.WriteAllBytes(dir.File(OutboundLinks.FileName), [.. Bom, .. "{\"privacyPolicy\": \"https://example.org/p\"}"u8]);
        var log = new DebugLog();

        Assert.Equal("5", SettingsFile.Read(dir.Path, log)[SettingKeys.RemoteConfigTimeout]);
        // Fill is true when the ads file is not used, as a later test shows, so false can only
        // come from this file.
        Assert.False(AdSettings.ForHost(new HostOptions { DataFolder = dir.Path }, log).Fill);
        OutboundLinks.LoadFrom(dir.Path, log);
        // The links are static and outlive the test, so they are reset even when the assertion
        // fails; otherwise the example address would leak into other tests.
        try { Assert.Equal("https://example.org/p", OutboundLinks.PrivacyPolicy); }
        finally { OutboundLinks.Reset(); }
        Assert.Equal(0, log.ErrorCount);
    }

    // ----- Things that are not files -----

    public static TheoryData<string> OddKinds => new() { "a pipe", "a link to /dev/zero", "a folder" };

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void Preferences_that_are_not_a_file_are_set_aside_once_and_saving_works_after(string kind)
    {
        // Pipes and /dev/zero are Unix things. On Windows the test returns early and counts as
        // passed, not as skipped.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        OddFiles.Make(kind, dir.File("preferences.json"));
        var log = new DebugLog();

        // Reading a pipe nobody writes to blocks, and /dev/zero never ends, so a store that simply
        // read the path would hang the whole test run. WithinTime guards against that.
        var prefs = OddFiles.WithinTime(dir.Path, () => new PreferenceStore(dir.Path, log));

        Assert.NotNull(prefs.DamagedCopy);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(log.Snapshot(), l => l.Text.Contains("moved aside", StringComparison.Ordinal));
        prefs.SetInt(StoredKeys.Unlock("L2").Name, 1);
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);
        // The save must have put a plain file in the place, not written into the pipe or through
        // the link.
        Assert.Equal(DataFileKind.Regular, DataFiles.KindOf(dir.File("preferences.json")));
        Assert.Equal(1, new PreferenceStore(dir.Path, new DebugLog()).GetInt(StoredKeys.Unlock("L2").Name));
        // Still the one error from the start: neither the save nor the reading back added to it.
        // The last store has a log of its own and does not count here.
        Assert.Equal(1, log.ErrorCount);
    }

    // Something not a file where a save writes its temporary file: a folder failed every save (told to
    // the player as a full disk), a pipe would hang the save. It is moved out of the way at the start.
    [Theory]
    [MemberData(nameof(OddKinds))]
    public void Something_in_the_place_of_the_saves_temporary_file_is_moved_aside_and_saves_work(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Saved);
        // The preferences themselves are good here; only the name that a save writes to first is
        // taken.
        OddFiles.Make(kind, dir.File(PreferenceStore.TempFileName));
        var log = new DebugLog();

        var prefs = OddFiles.WithinTime(dir.Path, () => new PreferenceStore(dir.Path, log));
        AssertProgress(prefs);
        prefs.SetInt(StoredKeys.Unlock("L3").Name, 1);
        // The flush is timed as well, since opening a pipe for writing waits for a reader.
        OddFiles.WithinTime(dir.Path, () => { prefs.Flush(); return 0; });

        Assert.Null(prefs.SaveProblem);
        // One error covers the start and the save together.
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, new PreferenceStore(dir.Path, new DebugLog()).GetInt(StoredKeys.Unlock("L3").Name));
        Assert.Contains(Directory.GetFileSystemEntries(dir.Path), e => Path.GetFileName(e).StartsWith(PreferenceStore.TempFileName + ".moved-", StringComparison.Ordinal));
        // Path.Exists also sees folders, so this shows both that the odd thing is gone and that
        // the save left no temporary file of its own.
        Assert.False(Path.Exists(dir.File(PreferenceStore.TempFileName)));
    }

    // A player who keeps the progress elsewhere (a synced folder) through a link keeps the link: saves go to
    // the file it ends at. Before, the first save put a plain file in the link's place, and the file the link
    // pointed to was never written again. A link to a folder that is not there is replaced, as before, so
    // saving still works.
    [Theory]
    [InlineData("to a file")]
    [InlineData("to a file not made yet")]
    [InlineData("to a folder that is gone")]
    public void A_preferences_file_that_is_a_link_stays_one_and_saves_reach_its_file(string link)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // The two folders are siblings, so that a relative link in one can lead to the other.
        string data = dir.File("data"), synced = dir.File("synced");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(synced);
        var real = Path.Combine(synced, "progress.json");
        if (link == "to a file") File.WriteAllText(real, Saved);
        var place = Path.Combine(data, PreferenceStore.FileName);
        // The working targets are relative and count from the link's own folder:
        // ../synced/progress.json seen from data is synced/progress.json. A store that resolved
        // them against the working directory would miss the file.
        File.CreateSymbolicLink(place, link == "to a folder that is gone" ? Path.Combine(dir.File("gone"), "progress.json") : Path.Combine("..", "synced", "progress.json"));

        var prefs = new PreferenceStore(data, new DebugLog());
        if (link == "to a file") AssertProgress(prefs);
        prefs.SetInt(StoredKeys.Unlock("L4").Name, 1);
        prefs.Flush();

        Assert.Null(prefs.SaveProblem);
        bool kept = link != "to a folder that is gone";
        // LinkTarget is null for a plain file, so this asks for a link in the first two cases and
        // for a plain file where the target folder is gone.
        Assert.Equal(kept, new FileInfo(place).LinkTarget != null);
        // For the file not made yet, this also shows that the save created it at the link's end.
        if (kept) Assert.Contains(StoredKeys.Unlock("L4").Name, File.ReadAllText(real));
        Assert.Equal(1, new PreferenceStore(data, new DebugLog()).GetInt(StoredKeys.Unlock("L4").Name));
        // Both folders are searched, because a temporary file could be left beside the link or
        // beside the file it leads to.
        Assert.DoesNotContain(Directory.GetFiles(data).Concat(Directory.GetFiles(synced)), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void Settings_ads_and_links_that_are_not_a_file_are_reported_and_not_used(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        foreach (var name in new[] { SettingsFile.FileName, AdSettingKeys.FileName, OutboundLinks.FileName }) OddFiles.Make(kind, dir.File(name));
        var log = new DebugLog();

        Assert.Empty(OddFiles.WithinTime(dir.Path, () => SettingsFile.Read(dir.Path, log)));
        // True is the value used without a file, so nothing was taken from the odd one.
        Assert.True(OddFiles.WithinTime(dir.Path, () => AdSettings.ForHost(new HostOptions { DataFolder = dir.Path }, log)).Fill);
        OddFiles.WithinTime(dir.Path, () => { OutboundLinks.LoadFrom(dir.Path, log); return 0; });
        Assert.Equal(OutboundLinks.DefaultPrivacyPolicy, OutboundLinks.PrivacyPolicy);
        // Three files, one error each: none is passed over in silence and none is reported twice.
        Assert.Equal(3, log.ErrorCount);
    }

    [Fact]
    public void A_read_stops_at_its_limit_by_the_bytes_it_got_whatever_the_reported_size()
    {
        // The paths under /proc that this test reads are there on Linux only.
        if (!OperatingSystem.IsLinux()) return;
        // /proc files report a size of 0 and hold more; a device never ends.
        Assert.Null(DataFiles.ReadBytes("/dev/zero", 1024, out var device));
        // The device is turned down for its kind, before its size or the limit matters.
        Assert.Equal("it is not a regular file", device);
        var status = DataFiles.ReadBytes("/proc/self/status", 64 * 1024, out var problem);
        Assert.Null(problem);
        Assert.True(status!.Length > 0);
        // The same file with a limit of 16 bytes gives null, not its first 16 bytes, so a caller
        // never works on a part of a file.
        Assert.Null(DataFiles.ReadBytes("/proc/self/status", 16, out problem));
        Assert.StartsWith("it is larger than", problem);
    }

    [Fact]
    public void A_settings_path_with_a_nul_is_reported_and_the_ads_still_run()
    {
        var log = new DebugLog();
        // A NUL character cannot stand in a path, and the file calls of .NET throw on it. The bad
        // setting has to end as an error line, with the ads at their default.
        var options = new HostOptions { Settings = new(StringComparer.Ordinal) { [AdSettingKeys.Config] = "a\0b" } };
        var settings = AdSettings.ForHost(options, log);
        Assert.True(settings.Fill);
        Assert.Contains(log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("cannot be a path", StringComparison.Ordinal));
    }

    // ----- Two copies on one folder -----

    [Fact]
    public void A_second_hold_on_a_held_folder_is_turned_away_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        using (var first = DataFolder.Open(dir.Path))
        {
            Assert.NotNull(first.Lock);
            // The second hold is tried from the same process, so the lock must also shut out its
            // own process. Opening does not throw; it returns an object without a lock that says
            // why.
            using var second = DataFolder.Open(dir.Path);
            Assert.True(second.HeldElsewhere);
            Assert.Null(second.Lock);
            Assert.Contains("already running", second.Problem);
        }
        // The first hold was released when its using block ended, so the folder must be free again
        // without any further step.
        using var after = DataFolder.Open(dir.Path);
        Assert.False(after.HeldElsewhere);
        Assert.NotNull(after.Lock);
    }

    [MountFact]
    public void A_read_only_folder_can_still_be_held()
    {
        // Holding the folder must work where no file can be created or changed. Otherwise two
        // copies could run on a read-only folder without noticing each other.
        using var dir = MountedFolder.ReadOnly(m => File.WriteAllText(m.File("preferences.json"), Saved));
        using var first = DataFolder.Open(dir.Path);
        Assert.NotNull(first.Lock);
        using var second = DataFolder.Open(dir.Path);
        Assert.True(second.HeldElsewhere);
    }
}
