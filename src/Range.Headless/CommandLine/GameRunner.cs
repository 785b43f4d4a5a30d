using System.Diagnostics;
using System.Runtime.InteropServices;
using Range.Game;
using Range.Headless.Scripting;
using Range.Platform;

namespace Range.Headless.CommandLine;

/// <summary>Exit codes of a run.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;
    public const int ScriptFailed = 3;
    public const int ReplayDiverged = 4;
    /// <summary>The run ended with changes to the player's progress that could not be saved.</summary>
    public const int NotSaved = 5;
    /// <summary>Another copy of the game is running on the same data folder; this one changed nothing.</summary>
    public const int AlreadyRunning = 5;
}

/// <summary>
/// Starts the game as the command line asks and runs its frames: in the window at real time, or
/// headless at a fixed 1/60 s step. Ends on quit, window close, SIGTERM, the frame limit or the script's end.
/// </summary>
public sealed class GameRunner
{
    /// <summary>The fixed step of a headless run.</summary>
    public const float HeadlessStep = 1f / 60f;

    private readonly GameOptions _o;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly WindowSystem? _window;
    private volatile bool _signalled;
    private readonly string? _benchFolder;

    /// <summary>A run of <paramref name="options"/>; <paramref name="window"/> is the window's side of a windowed run (null: this build has none).</summary>
    public GameRunner(GameOptions options, TextWriter stdout, TextWriter stderr, WindowSystem? window)
    {
        // A benchmark always plays the same: the busiest level, perfect aim, a fixed seed and frame count.
        if (options.Bench != null && options.DataDir == null)
            _benchFolder = Path.Combine(Path.GetTempPath(), $"range-bench-{Environment.ProcessId}");
        if (options.Bench != null)
            options = options with
            {
                Level = options.Level ?? FrameBench.Level,
                Autoplay = options.Autoplay ?? "perfect",
                Seed = options.Seed ?? 1,
                Frames = FrameBench.TotalFrames,
                // A fresh folder: the same start every time, and the player's own progress left alone.
                DataDir = options.DataDir ?? _benchFolder,
            };
        _o = options;
        _out = stdout;
        _err = stderr;
        _window = window;
    }

    /// <summary>Runs the game; answers the exit code.</summary>
    public int Run()
    {
        try { return RunGame(); }
        finally
        {
            if (_benchFolder != null)
                try { Directory.Delete(_benchFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private int RunGame()
    {
        if (AimCommands.Wanted(_o)) return AimCommands.Run(_o, _out, _err);
        if (_o.Replay != null && _o.Headless) return ReplayCommand.RunHeadless(_o.Replay, _out, _err);
        if (_o.Replay != null) return WatchReplay(_o.Replay);
        if (_o.BareWindowBench != null)
        {
            if (_window?.BareWindowBench is { } bare) return bare(_o.BareWindowBench, _o.Size ?? FrameBench.DefaultSize);
            _err.WriteLine("This build has no window: run with --headless");
            return ExitCodes.Failed;
        }
        if (_o.WriteIcon != null)
        {
            if (_window?.WriteIcon is not { } write) { _err.WriteLine("This build has no window: it cannot draw the icon"); return ExitCodes.Failed; }
            if (write(_o.WriteIcon)) return ExitCodes.Ok;
            _err.WriteLine($"--write-icon: could not write \"{_o.WriteIcon}\"");
            return ExitCodes.Failed;
        }
        if (_o.ExportHistory != null) return ExportHistory(_o.ExportHistory);
        string? scriptText = null;
        if (_o.Script != null)
        {
            try { scriptText = File.ReadAllText(_o.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _err.WriteLine($"--script: cannot read \"{_o.Script}\": {e.Message}");
                return ExitCodes.BadUsage;
            }
        }

        bool windowed = !_o.Headless;
        // The data folder is claimed before anything else touches it: a second copy on the same folder
        // must change nothing in it.
        using var dataFolder = DataFolder.Open(_o.DataDir);
        if (dataFolder.HeldElsewhere)
        {
            _err.WriteLine(dataFolder.Problem);
            if (windowed && _window != null && _window.DisplayProblem() == null) ShowAlreadyRunning(dataFolder.Folder!);
            return ExitCodes.AlreadyRunning;
        }
        if (windowed) _window?.StartEngine();
        if (windowed && _window == null) { _err.WriteLine("This build has no window: run with --headless"); return ExitCodes.Failed; }
        if (windowed && _window!.DisplayProblem() is { } noDisplay)
        {
            _err.WriteLine(noDisplay);
            return ExitCodes.Failed;
        }

        // The player's data is opened and the game built on a worker while the window opens on this
        // thread: neither touches the other before Attach.
        var building = Task.Run(() => Prepare(windowed, scriptText, dataFolder));
        IGameWindow? window = null;
        if (windowed)
        {
            try { window = _window!.Open(new WindowRequest(_o.Fullscreen, Uncapped: _o.Bench != null, Size: _o.Bench != null ? _o.Size ?? FrameBench.DefaultSize : null)); }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                var unused = building.GetAwaiter().GetResult();
                unused.Host.Dispose();
                unused.Options.History?.Dispose();
                unused.Log.Dispose();
                _err.WriteLine($"{e.Message} (--headless runs without a window)");
                return ExitCodes.Failed;
            }
        }
        var game = building.GetAwaiter().GetResult();
        int code = ExitCodes.Ok;
        using var ownedLog = game.Log;
        var (host, script, syntaxError, shell, hostOptions) = (game.Host, game.Script, game.SyntaxError, game.Shell, game.Options);
        // Closed after the host, whose closing ends a run still being played.
        using var ownedHistory = hostOptions.History;
        using var ownedHost = host;
        if (syntaxError != null)
        {
            window?.Dispose();
            _err.WriteLine(syntaxError);
            return ExitCodes.ScriptFailed;
        }
        using var signals = WatchSignals(host);

        try
        {
            ScriptRunner? runner = null;
            if (window != null)
            {
                window.Attach(host);
                shell.ClipboardSink = _window!.Clipboard;
            }
            if (script != null)
            {
                runner = new ScriptRunner(host, script, window == null ? null : window.SaveScreenshot, _out);
                hostOptions.InputSource = window == null ? runner : new MergedInput(window.Input, runner);
            }
            else if (window != null) hostOptions.InputSource = window.Input;

            if (window == null && _o.Screenshot != null) _out.WriteLine($"--screenshot {_o.Screenshot}: no window in a headless run, nothing will be saved");
            var bench = _o.Bench != null ? new FrameBench() : null;
            if (bench != null) host.ShotTimed = bench.ShotTaken;
            code = window == null ? HeadlessLoop(host, shell, runner) : WindowLoop(host, shell, window, runner, bench);
            if (bench != null && code == ExitCodes.Ok) code = WriteBench(bench);
            if (runner?.Failure is { } failure) _err.WriteLine(failure);
        }
        finally
        {
            try { host.Prefs.Flush(); } catch (Exception e) { _err.WriteLine($"Could not save the player's data: {e.Message}"); }
            window?.Dispose();
        }
        // The last save has been tried: progress that is still not on disk is lost with this run.
        if (host.Prefs.HasUnsavedChanges)
        {
            var where = host.Prefs.FilePath ?? "memory (there is no data folder)";
            var why = host.Prefs.SaveProblem is { } p ? $" ({p})" : "";
            _err.WriteLine($"The game ended with progress it could not save to {where}{why}.");
            if (code == ExitCodes.Ok) code = ExitCodes.NotSaved;
        }
        // The host's closing records a run still being played; then the history tries its file once more.
        host.Dispose();
        hostOptions.History?.Dispose();
        if (hostOptions.History is { RunsLost: > 0 } history)
        {
            _err.WriteLine($"The game ended with {history.RunsLost} run(s) it could not write to the run history in {history.Folder}.");
            if (code == ExitCodes.Ok) code = ExitCodes.NotSaved;
        }
        return code;
    }

    /// <summary>
    /// In a window, the player started a second copy: say so on screen until the window or its button
    /// closes it. Nothing of the data folder is changed; the player's language is read, nothing else.
    /// </summary>
    private void ShowAlreadyRunning(string folder)
    {
        IGameWindow window;
        try { window = _window!.Open(new WindowRequest(_o.Fullscreen, Uncapped: false)); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { return; }
        using var log = new DebugLog();
        var shell = new DesktopShell(log, openForReal: false);
        var options = new HostOptions { Prefs = PreferenceStore.ReadOnlyCopy(folder, log), Log = log, Shell = shell };
        using var host = new GameHost(options);
        options.InputSource = window.Input;
        try
        {
            window.Attach(host);
            AlreadyRunningScreen.Start(host);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (long frames = 0; !window.ShouldClose && !shell.QuitRequested && !_signalled && !(_o.Frames is int limit && frames >= limit); frames++)
            {
                double now = clock.Elapsed.TotalSeconds;
                host.Frame(frames == 0 ? HeadlessStep : (float)(now - last));
                last = now;
                window.DrawFrame(host);
            }
            if (_o.Screenshot != null) SaveScreenshot(window, _o.Screenshot);
        }
        finally { window.Dispose(); }
    }

    /// <summary>
    /// Writes the data folder's run history as CSV. With no copy of the game on the folder, the folder is
    /// held for the export as a game would hold it; while a copy runs there, the history is only read (opened
    /// read-only, nothing written into the folder, the log kept in memory). The file is written under a
    /// hidden name beside FILE (beside the file it ends at, for a link) and renamed over it once whole; what
    /// is not a file (a folder, a pipe, a device) is never replaced, and inside the data folder, reached by
    /// its name or through links, only a .csv name is taken, so the export can never write over a file of
    /// the game's own.
    /// </summary>
    private int ExportHistory(string file)
    {
        using var dataFolder = DataFolder.Open(_o.DataDir);
        string? place;
        string? refusal;
        try { place = HistoryStore.ExportPlace(file, dataFolder.Folder, out refusal); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _err.WriteLine($"--export-history: \"{file}\" cannot be a file name ({e.Message})");
            return ExitCodes.BadUsage;
        }
        if (place == null)
        {
            _err.WriteLine($"--export-history: \"{file}\" {refusal}");
            return ExitCodes.BadUsage;
        }
        if (!dataFolder.HeldElsewhere && dataFolder.Problem != null) _err.WriteLine(dataFolder.Problem);
        try
        {
            int rows = 0;
            string? unread = null;
            bool written = DataFiles.WriteReplacing(place, stream =>
            {
                using var w = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
                if (dataFolder.HeldElsewhere) rows = HistoryStore.ExportCsvReadOnly(dataFolder.Folder!, w);
                else
                {
                    using var log = new DebugLog(dataFolder.Folder);
                    using var history = new HistoryStore(dataFolder.Folder, log);
                    rows = history.ExportCsv(w);
                    unread = history.LeftUnread;
                }
                // Not a success: the player's runs are in a file this build could not read.
                return unread == null;
            });
            if (!written)
            {
                _err.WriteLine($"--export-history: the history in {dataFolder.Folder} could not be read ({unread}); nothing was written");
                return ExitCodes.Failed;
            }
            _out.WriteLine($"Wrote {rows} run(s) to {Path.GetFullPath(file)}");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"--export-history: could not write \"{file}\": {e.Message}");
            return ExitCodes.Failed;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException)
        {
            _err.WriteLine($"--export-history: could not read the history of {dataFolder.Folder}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    private int WatchReplay(string path)
    {
        if (_window?.WatchReplay is not { } watch) { _err.WriteLine("This build has no window: run with --headless"); return ExitCodes.Failed; }
        if (_window.DisplayProblem() is { } noDisplay) { _err.WriteLine(noDisplay); return ExitCodes.Failed; }
        var file = ReplayCommand.Load(path, _err);
        if (file == null) return ExitCodes.BadUsage;
        return watch(new ReplayWatch(path, file, _o.Fullscreen, _o.Frames, _o.Screenshot, PlayerPrefsForViewer()));
    }

    // The player's settings as they are on disk, read without the data folder's lock (the game that opened
    // the replay holds it) and without making, moving or writing anything there.
    private PreferenceStore? PlayerPrefsForViewer()
    {
        var folder = DataFolder.Resolve(_o.DataDir, out _);
        if (folder == null || !Directory.Exists(folder)) return null;
        return PreferenceStore.ReadOnlyCopy(folder, new DebugLog());
    }

    private sealed record Prepared(GameHost Host, IReadOnlyList<ScriptLine>? Script, string? SyntaxError, DesktopShell Shell, DebugLog Log, HostOptions Options);

    /// <summary>Opens the data folder and its storage, then builds the game on them.</summary>
    private Prepared Prepare(bool windowed, string? scriptText, OpenedDataFolder dataFolder)
    {
        var folder = dataFolder.Folder;
        if (dataFolder.Problem != null) _err.WriteLine(dataFolder.Problem);
        var (prefs, log) = DataFolder.OpenStorage(folder, dataFolder.SaveProblem);
        var history = new HistoryStore(folder, log);
        var shell = new DesktopShell(log, openForReal: windowed && scriptText == null, dataFolder: _o.DataDir == null ? null : folder);
        bool repeatable = _o.Headless || scriptText != null;
        var reachability = new Reachability(repeatable ? () => true : Reachability.MachineHasNetwork);
        if (_o.Offline) reachability.Override(false);

        var hostOptions = new HostOptions
        {
            DataFolder = folder,
            Prefs = prefs,
            Seed = _o.Seed,
            Reachability = reachability,
            Shell = shell,
            Log = log,
            History = history,
            Settings = BuildSettings(SettingsFile.Read(folder, log)),
        };
        var (host, script, syntaxError) = Build(hostOptions, scriptText);
        return new Prepared(host, script, syntaxError, shell, log, hostOptions);
    }

    /// <summary>Makes the host, reads the script (the game's steps are registered by then) and builds the first scene.</summary>
    private (GameHost Host, IReadOnlyList<ScriptLine>? Script, string? SyntaxError) Build(HostOptions hostOptions, string? scriptText)
    {
        var host = RangeGame.CreateHost(hostOptions);
        IReadOnlyList<ScriptLine>? script = null;
        if (scriptText != null)
        {
            try { script = ScriptParser.Parse(scriptText); }
            catch (ScriptSyntaxException e) { return (host, null, $"script {e.Message}"); }
        }
        if (_o.Gun is int gun)
        {
            GunManager.Arm(host.Prefs, gun);
        }
        host.Scenes.LoadNow(RangeGame.FirstScene);
        if (!_o.Headless) _window?.SceneLoaded(host);
        return (host, script, null);
    }

    private Dictionary<string, string> BuildSettings(Dictionary<string, string> fromFile)
    {
        // The settings file first; the command line's values replace its own.
        var s = new Dictionary<string, string>(fromFile, StringComparer.Ordinal) { [SettingKeys.Ads] = _o.AdsOn ? "on" : "off" };
        if (_o.Autoplay != null) s[SettingKeys.Autoplay] = _o.Autoplay;
        if (_o.RemoteConfig != null) s[SettingKeys.RemoteConfig] = _o.RemoteConfig;
        if (_o.Headless) s[SettingKeys.Headless] = "1";
        if (_o.Script != null) s[SettingKeys.Scripted] = "1";
        if (_o.Level is int level) s[SettingKeys.Level] = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_o.Gun is int gun) s[SettingKeys.Gun] = gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_o.Bench != null) s[SettingKeys.Bench] = "1";
        return s;
    }

    /// <summary>After the first frame of "Loading" (its persistent objects exist), opens the level's scene as the menu's loading screen would.</summary>
    private void OpenLevelAfterStartUp(GameHost host, long framesRun)
    {
        if (framesRun != 1 || _o.Level is not int level) return;
        Loading.OpenDirectly(host.Scenes, level);
    }

    private int HeadlessLoop(GameHost host, DesktopShell shell, ScriptRunner? runner) =>
        RunHeadless(host, runner, _o.Frames, () => _signalled || shell.QuitRequested, frames => OpenLevelAfterStartUp(host, frames));

    /// <summary>
    /// The headless loop: fixed 1/60 s frames until <paramref name="quit"/> answers true, the script ends or
    /// fails, or <paramref name="frameLimit"/> frames have run (before the script's end that fails the run).
    /// </summary>
    public static int RunHeadless(GameHost host, ScriptRunner? runner, int? frameLimit, Func<bool>? quit = null, Action<long>? afterFrame = null)
    {
        long frames = 0;
        while (true)
        {
            if (quit?.Invoke() == true) return ExitCodes.Ok;
            if (ScriptTurn(runner) is int end) return end;
            if (frameLimit is int limit && frames >= limit) return FrameLimit(runner, limit);
            host.Frame(HeadlessStep);
            frames++;
            runner?.AfterFrame(HeadlessStep);
            afterFrame?.Invoke(frames);
        }
    }

    private int WriteBench(FrameBench bench)
    {
        if (!bench.Done) { _err.WriteLine("--bench: the run ended before every frame was measured"); return ExitCodes.Failed; }
        var gameplay = bench.Figures();
        BareRun bare;
        var size = _o.Size ?? FrameBench.DefaultSize;
        try { bare = FrameBench.RunBareChild(_err, size); }
        catch (Exception e) { _err.WriteLine($"--bench: the bare window failed: {e.Message}"); return ExitCodes.Failed; }
        var report = BenchReport.From(size, gameplay, Math.Round(bench.StartupMs, 1), bare, bench.Shots());
        FrameBench.Write(_o.Bench!, report);
        _out.WriteLine($"Wrote {_o.Bench}: {size}, median {gameplay.MedianMs} ms (bare {bare.Figures.MedianMs} ms), p99 {gameplay.P99Ms} ms, start-up {report.StartupMs} ms (bare {bare.StartupMs} ms), {report.Shots} shots of median {report.ShotUsMedian} µs");
        return ExitCodes.Ok;
    }

    private int WindowLoop(GameHost host, DesktopShell shell, IGameWindow window, ScriptRunner? runner, FrameBench? bench)
    {
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (true)
            {
                if (window.ShouldClose) return ExitCodes.Ok;
                if (_signalled || shell.QuitRequested) return ExitCodes.Ok;
                if (ScriptTurn(runner) is int end) return end;
                if (_o.Frames is int limit && frames >= limit) return FrameLimit(runner, limit);
                double now = clock.Elapsed.TotalSeconds;
                float dt = frames == 0 ? HeadlessStep : (float)(now - last);
                last = now;
                if (bench == null) FrameCapSetting.Follow(window, host.Prefs);
                host.Frame(dt);
                window.DrawFrame(host);
                bench?.FrameDrawn();
                frames++;
                runner?.AfterFrame(dt);
                OpenLevelAfterStartUp(host, frames);
            }
        }
        finally
        {
            if (_o.Screenshot != null) SaveScreenshot(window, _o.Screenshot);
        }
    }

    private void SaveScreenshot(IGameWindow window, string path)
    {
        try { window.SaveScreenshot(path); _out.WriteLine($"Saved {path}"); }
        catch (Exception e) { _err.WriteLine($"--screenshot: could not save \"{path}\": {e.Message}"); }
    }

    /// <summary>Gives the script its turn; answers an exit code once it has ended.</summary>
    private static int? ScriptTurn(ScriptRunner? runner)
    {
        if (runner == null) return null;
        runner.BeforeFrame();
        if (runner.Failure != null) return ExitCodes.ScriptFailed;
        if (runner.Finished) return ExitCodes.Ok;
        return null;
    }

    private static int FrameLimit(ScriptRunner? runner, int limit)
    {
        if (runner == null) return ExitCodes.Ok;
        runner.FailCurrent($"the --frames limit of {limit} was reached before the script ended");
        return ExitCodes.ScriptFailed;
    }

    private Registrations WatchSignals(GameHost host)
    {
        void OnSignal(PosixSignalContext ctx)
        {
            // Save at once (the store is safe off the main thread), then let the loop end normally.
            ctx.Cancel = true;
            _signalled = true;
            try { host.Prefs.Flush(); } catch (Exception) { }
        }
        var regs = new List<PosixSignalRegistration>();
        try
        {
            regs.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
            regs.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        }
        catch (PlatformNotSupportedException) { }
        return new Registrations(regs);
    }

    private sealed class Registrations(List<PosixSignalRegistration> regs) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in regs) r.Dispose();
        }
    }
}
