using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Range.Platform;

/// <summary>
/// The player's run history: <c>history.db</c> (SQLite, write-ahead log) in the data folder, or a
/// database in memory when there is no folder to write to. Each ended run is written in one
/// transaction by the store's own worker thread, so a frame never waits for the disk. The levels'
/// records (attempts, bests, stars) are read once when the store opens and kept up to date in memory,
/// so the menu never queries the file. A file that cannot be opened or read is moved aside as
/// <c>history.db.damaged-&lt;time&gt;</c> and a new one is started. A sound file that cannot be written
/// (a full disk, a read-only file) is read into memory, where the runs wait until it can be written again:
/// each run's end tries, and so does the close.
/// </summary>
public sealed class HistoryStore : IDisposable
{
    /// <summary>The database's file name in the data folder.</summary>
    public const string FileName = "history.db";

    private readonly DebugLog _log;
    private readonly object _db = new();
    private SqliteConnection? _conn;
    private readonly Dictionary<int, LevelSummary> _levels = new();
    private readonly Dictionary<int, int> _gunRuns = new();
    private readonly Queue<RunRecord> _pending = new();
    private readonly object _queueGate = new();
    private Thread? _worker;
    private bool _busy, _closing, _writeFailureReported;
    private long _lastId;
    private RunRecord? _lastRecorded;
    private int _totalRuns;
    // A sound file that could not be written: its path, the last run id it held when its runs were read into
    // memory, and what it still lacks (the runs, and replays set later) for when it can be written again.
    private string? _writeBackPath;
    private long _writeBackBaseline;
    private readonly List<RunRecord> _unwritten = new();
    private readonly Dictionary<long, string?> _unwrittenReplays = new();
    private bool _writeBackFailureReported, _disposed;
    private volatile int _waiting;

    /// <summary>Opens the history of <paramref name="folder"/> (in memory when null).</summary>
    public HistoryStore(string? folder, DebugLog log)
    {
        _log = log;
        Folder = folder;
        if (folder == null)
        {
            OpenInMemory();
            return;
        }
        var path = Path.Combine(folder, FileName);
        FilePath = path;
        try
        {
            OpenFile(path);
        }
        catch (NewerHistoryException e)
        {
            // Not damaged, only newer: the file is left for the build that wrote it.
            CloseConnection();
            _log.Error($"History {path} not used: {e.Message}; runs are kept in memory only this run");
            FilePath = null;
            LeftUnread = e.Message;
            OpenInMemory();
        }
        catch (SqliteException e) when (CannotWriteNow(e) && File.Exists(path))
        {
            // The file is sound but cannot be written now (a full disk, a read-only folder, a lock): it is
            // left as it is, and its runs are read into memory, where this run's join them.
            CloseConnection();
            FilePath = null;
            bool read = OpenCopyOf(path);
            if (read) WriteBackLater(path);
            else LeftUnread = e.Message;
            _log.Error($"History {path} cannot be written now ({e.Message}); "
                + (read ? "its runs are read, and this run's are kept in memory until it can be written" : "it cannot be read either; runs are kept in memory only this run"));
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException or InvalidCastException)
        {
            CloseConnection();
            if (File.Exists(path) || Directory.Exists(path))
            {
                if (MoveAside(path, e.Message))
                {
                    try
                    {
                        OpenFile(path);
                        return;
                    }
                    catch (Exception again) when (again is SqliteException or InvalidDataException)
                    {
                        CloseConnection();
                        _log.Error($"History {path} cannot be started ({again.Message}); runs are kept in memory only this run");
                    }
                }
            }
            else _log.Error($"History {path} cannot be made ({e.Message}); runs are kept in memory only this run");
            FilePath = null;
            OpenInMemory();
        }
    }

    /// <summary>The data folder, or null in memory.</summary>
    public string? Folder { get; }
    /// <summary>The database file in use; null when the history is kept in memory.</summary>
    public string? FilePath { get; private set; }
    /// <summary>Where a damaged file was moved when this store opened, or null.</summary>
    public string? DamagedCopy { get; private set; }
    /// <summary>
    /// Why a history file that is there was not read (made by a newer version, or unreadable for now),
    /// or null: its runs are then missing from this store, though the file is kept.
    /// </summary>
    public string? LeftUnread { get; private set; }
    /// <summary>True when runs are kept in memory only.</summary>
    public bool InMemory => FilePath == null;
    /// <summary>
    /// True while ended runs wait in memory for a file that cannot take them now (a full disk, a read-only
    /// file); false again once they are written. Safe from any thread.
    /// </summary>
    public bool RunsWaiting => _waiting > 0;
    /// <summary>The runs that were still not written when the store closed: lost with this start.</summary>
    public int RunsLost { get; private set; }

    private void OpenFile(string path)
    {
        _conn = OpenForWriting(path, SqliteOpenMode.ReadWriteCreate, busyMilliseconds: 2000);
        LoadSummaries(_conn);
    }

    /// <summary>
    /// Opens the file to write runs into: checked, in write-ahead mode, at the current layout. Throws
    /// <see cref="NewerHistoryException"/> for a newer game's file, <see cref="InvalidDataException"/> for one
    /// whose check fails, and <see cref="SqliteException"/> for one that cannot be opened or written.
    /// </summary>
    private static SqliteConnection OpenForWriting(string path, SqliteOpenMode mode, int busyMilliseconds)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = mode }.ToString());
        try
        {
            conn.Open();
            // A newer game's file is recognised before anything here could change it.
            if (HistorySchema.VersionOf(conn) is int version && version > HistorySchema.CurrentVersion) throw new NewerHistoryException(version);
            Exec(conn, $"PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = {busyMilliseconds};");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") throw new InvalidDataException("the database's check says: " + (answer ?? "nothing"));
            }
            HistorySchema.Migrate(conn);
            return conn;
        }
        catch
        {
            try { conn.Dispose(); } catch (SqliteException) { }
            throw;
        }
    }

    // A database in memory, for runs kept there.
    private static SqliteConnection NewMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        Exec(conn, "PRAGMA foreign_keys = ON;");
        return conn;
    }

    // Failures of the disk or of access, not of the file's contents: the file must not be taken for damaged.
    private static bool CannotWriteNow(SqliteException e) => e.SqliteErrorCode is
        3 /* PERM */ or 5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 8 /* READONLY */ or 10 /* IOERR */
        or 13 /* FULL */ or 14 /* CANTOPEN */ or 15 /* PROTOCOL */;

    /// <summary>Reads the file's runs into a database in memory without writing to it; false when it cannot be read.</summary>
    private bool OpenCopyOf(string path)
    {
        // Read-only first; then as an unchanging file, which needs no lock and no shared-memory index (on a
        // full disk even those cannot be made).
        string[] sources =
        [
            new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString(),
            new SqliteConnectionStringBuilder { DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString(),
        ];
        foreach (var source in sources)
        {
            try
            {
                using var from = new SqliteConnection(source);
                from.Open();
                if (HistorySchema.VersionOf(from) is int version && version > HistorySchema.CurrentVersion) break;
                var conn = NewMemory();
                _conn = conn;
                from.BackupDatabase(conn);
                HistorySchema.Migrate(conn);
                LoadSummaries(conn);
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException or InvalidCastException)
            {
                CloseConnection();
            }
        }
        OpenInMemory();
        return false;
    }

    private void OpenInMemory()
    {
        var conn = NewMemory();
        _conn = conn;
        HistorySchema.Migrate(conn);
        LoadSummaries(conn);
    }

    private void CloseConnection()
    {
        try { _conn?.Dispose(); } catch (SqliteException) { }
        _conn = null;
        _levels.Clear();
        _gunRuns.Clear();
        _totalRuns = 0;
        _lastId = 0;
    }

    /// <summary>Moves a damaged file (and its write-ahead log) aside; false, with a log line, when it cannot be moved.</summary>
    private bool MoveAside(string path, string problem)
    {
        try
        {
            var target = DataFiles.MoveAside(path, "damaged");
            // The write-ahead log belongs to the damaged file; the shared-memory index is rebuilt.
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal");
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            DamagedCopy = target;
            _log.Error($"History {path} is damaged ({problem}); moved aside as {Path.GetFileName(target)}; a new history is started");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"History {path} is damaged ({problem}) and could not be moved aside: {e.Message}; runs are kept in memory only this run");
            return false;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadSummaries(SqliteConnection conn)
    {
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = """
                SELECT level, count(*), total(result = 'completed'), max(stars),
                       max(CASE WHEN result = 'completed' THEN points END),
                       max(CASE WHEN result = 'completed' THEN accuracy END),
                       min(CASE WHEN result = 'completed' THEN duration_s END),
                       total(shots), total(hits), total(duration_s)
                FROM runs GROUP BY level
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var s = new LevelSummary
                {
                    Level = r.GetInt32(0),
                    Attempts = r.GetInt32(1),
                    Completed = (int)r.GetDouble(2),
                    BestStars = r.IsDBNull(3) ? 0 : r.GetInt32(3),
                    BestPoints = r.IsDBNull(4) ? 0 : r.GetInt32(4),
                    BestAccuracy = r.IsDBNull(5) ? 0 : r.GetDouble(5),
                    FastestWin = r.IsDBNull(6) ? null : r.GetDouble(6),
                    Shots = (long)r.GetDouble(7),
                    Hits = (long)r.GetDouble(8),
                    SecondsPlayed = r.GetDouble(9),
                };
                _levels[s.Level] = s;
                _totalRuns += s.Attempts;
            }
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT gun, count(*) FROM runs GROUP BY gun";
            using var r = cmd.ExecuteReader();
            while (r.Read()) _gunRuns[r.GetInt32(0)] = r.GetInt32(1);
        }
        _lastId = MaxId(conn);
    }

    // ----- Main thread: ids, records, summaries -----

    /// <summary>The id of a run about to start. Ids are never reused, even for a run that never ends.</summary>
    public long NewRunId() => Interlocked.Increment(ref _lastId);

    /// <summary>Every level's record so far (main thread).</summary>
    public IReadOnlyDictionary<int, LevelSummary> Levels => _levels;

    /// <summary>A level's record, or null before its first run.</summary>
    public LevelSummary? Level(int level) => _levels.TryGetValue(level, out var s) ? s : null;

    /// <summary>Runs recorded, over every level.</summary>
    public int TotalRuns => _totalRuns;

    /// <summary>The sum of every level's best stars.</summary>
    public int TotalStars
    {
        get
        {
            int n = 0;
            foreach (var s in _levels.Values) n += s.BestStars;
            return n;
        }
    }

    /// <summary>The gun played in most runs (the lower number on a tie), or 0 before any run.</summary>
    public int MostUsedGun
    {
        get
        {
            int gun = 0, most = 0;
            foreach (var (g, n) in _gunRuns)
                if (n > most || (n == most && g < gun)) (gun, most) = (g, n);
            return gun;
        }
    }

    /// <summary>
    /// Records an ended run: the level's record is updated at once and the run is written by the worker.
    /// A run recorded again under the same id (play went on after a failure) replaces the earlier copy.
    /// </summary>
    public void Record(RunRecord run)
    {
        var copy = run.Snapshot();
        if (_lastRecorded is { } earlier && earlier.Id == copy.Id) Count(earlier, -1);
        Count(copy, +1);
        _lastRecorded = copy;
        lock (_queueGate)
        {
            _pending.Enqueue(copy);
            _busy = true;
            if (_worker == null)
            {
                _worker = new Thread(WriterLoop) { IsBackground = true, Name = "history writer" };
                _worker.Start();
            }
            Monitor.PulseAll(_queueGate);
        }
    }

    private void Count(RunRecord run, int sign)
    {
        if (!_levels.TryGetValue(run.Level, out var s)) _levels[run.Level] = s = new LevelSummary { Level = run.Level };
        s.Attempts += sign;
        _totalRuns += sign;
        s.Shots += sign * run.Shots;
        s.Hits += sign * run.Hits;
        s.SecondsPlayed += sign * run.DurationS;
        _gunRuns[run.Gun] = _gunRuns.GetValueOrDefault(run.Gun) + sign;
        if (run.Result != RunResult.Completed) return;
        // Only a completed run sets bests; a completed run is never recorded twice.
        s.Completed += sign;
        if (sign < 0) return;
        s.BestStars = Math.Max(s.BestStars, run.Stars);
        s.BestPoints = s.Completed == 1 ? run.Points : Math.Max(s.BestPoints, run.Points);
        s.BestAccuracy = s.Completed == 1 ? run.Accuracy : Math.Max(s.BestAccuracy, run.Accuracy);
        s.FastestWin = s.FastestWin is double f ? Math.Min(f, run.DurationS) : run.DurationS;
    }

    /// <summary>Waits until every recorded run is written.</summary>
    public void Flush()
    {
        lock (_queueGate)
            while (_busy) Monitor.Wait(_queueGate);
    }

    private void WriterLoop()
    {
        while (true)
        {
            RunRecord run;
            lock (_queueGate)
            {
                while (_pending.Count == 0)
                {
                    _busy = false;
                    Monitor.PulseAll(_queueGate);
                    if (_closing) return;
                    Monitor.Wait(_queueGate);
                }
                run = _pending.Dequeue();
            }
            Write(run);
        }
    }

    private void Write(RunRecord run)
    {
        bool keepInMemory = false;
        lock (_db)
        {
            if (_conn == null) return;
            try
            {
                WriteRun(_conn, run);
                _writeFailureReported = false;
                if (_writeBackPath != null) _waiting = Add(run);
                else if (!InMemory) _log.Info($"Run {run.Id} recorded: level {run.Level}, {RunResults.Text(run.Result)}");
            }
            catch (SqliteException e) when (!InMemory && CannotWriteNow(e))
            {
                keepInMemory = true;
                if (!KeepInMemory(run, e) && !_writeFailureReported)
                {
                    _writeFailureReported = true;
                    _log.Error($"Could not write run {run.Id} to the history: {e.Message}");
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                if (_writeFailureReported) return;
                _writeFailureReported = true;
                _log.Error($"Could not write run {run.Id} to the history: {e.Message}");
            }
        }
        // A file that could not be written is tried again at every run's end: the disk may have room again.
        if (_writeBackPath != null && !keepInMemory) TryWriteBack();
    }

    private void WriteBackLater(string path)
    {
        _writeBackPath = path;
        _writeBackBaseline = _lastId;
    }

    /// <summary>
    /// The file stopped taking runs (the disk filled, or it became read-only) while the game ran: its runs
    /// are read into memory, where this run and the next ones join them until it can be written again.
    /// False when even that fails; the file is then kept.
    /// </summary>
    private bool KeepInMemory(RunRecord run, SqliteException problem)
    {
        var file = _conn!;
        var path = FilePath!;
        SqliteConnection? memory = null;
        try
        {
            long held = MaxId(file);
            memory = NewMemory();
            file.BackupDatabase(memory);
            WriteRun(memory, run);
            try { file.Dispose(); } catch (SqliteException) { }
            _conn = memory;
            FilePath = null;
            _writeBackPath = path;
            _writeBackBaseline = held;
            _waiting = Add(run);
            _log.Error($"Could not write run {run.Id} to the history ({problem.Message}); it and the next runs are kept in memory until {path} can be written");
            return true;
        }
        catch (SqliteException e)
        {
            memory?.Dispose();
            _log.Error($"The history {path} could not be read into memory ({e.Message})");
            return false;
        }
    }

    private static long MaxId(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT coalesce(max(id), 0) FROM runs";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the runs (and replays) kept in memory to the file that could not take them, and goes back to
    /// the file when all are written. The file must not have changed meanwhile: runs another program
    /// wrote would share ids with these.
    /// </summary>
    private void TryWriteBack()
    {
        // Under the database's lock, so that a replay set meanwhile is not missed; most tries end at the
        // file's opening, and a sound one is read by its check in a few milliseconds.
        lock (_db)
        {
            var path = _writeBackPath!;
            if (_unwritten.Count == 0 && _unwrittenReplays.Count == 0) return;
            SqliteConnection? file = null;
            int written = 0;
            try
            {
                if (!File.Exists(path))
                {
                    GiveUpWriteBack(path, "it is gone");
                    return;
                }
                file = OpenForWriting(path, SqliteOpenMode.ReadWrite, busyMilliseconds: 200);
                if (MaxId(file) > _writeBackBaseline) throw new InvalidDataException("it has runs this game did not write");
                foreach (var run in _unwritten)
                {
                    WriteRun(file, run);
                    written++;
                    _writeBackBaseline = Math.Max(_writeBackBaseline, run.Id);
                }
                foreach (var (id, replay) in _unwrittenReplays) WriteReplay(file, id, replay);
                try { _conn?.Dispose(); } catch (SqliteException) { }
                _conn = file;
                file = null;
                FilePath = path;
                _writeBackPath = null;
                _writeBackFailureReported = false;
                _log.Info($"History {path} can be written again: the {_unwritten.Count} run(s) kept in memory are written to it");
                _unwritten.Clear();
                _unwrittenReplays.Clear();
                _waiting = 0;
            }
            catch (Exception e) when (e is NewerHistoryException or InvalidDataException)
            {
                GiveUpWriteBack(path, e.Message);
            }
            catch (SqliteException e)
            {
                if (!_writeBackFailureReported) _log.Error($"History {path} still cannot be written ({e.Message}); runs stay in memory");
                _writeBackFailureReported = true;
            }
            finally
            {
                try { file?.Dispose(); } catch (SqliteException) { }
                // Those written are the file's now (a disk may fill again half-way).
                if (_writeBackPath != null)
                {
                    _unwritten.RemoveRange(0, written);
                    _waiting = _unwritten.Count;
                }
            }
        }
    }

    private void GiveUpWriteBack(string path, string why)
    {
        _log.Error($"History {path} is not written again ({why}); this run's runs stay in memory only");
        _writeBackPath = null;
        _unwritten.Clear();
        _unwrittenReplays.Clear();
        _waiting = 0;
    }

    private int Add(RunRecord run)
    {
        _unwritten.Add(run);
        return _unwritten.Count;
    }

    private static void WriteReplay(SqliteConnection conn, long runId, string? replay)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "UPDATE runs SET replay = $replay WHERE id = $id";
        cmd.Parameters.AddWithValue("$replay", (object?)replay ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$id", runId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes one run and its shots in one transaction (replacing an earlier copy of the same id).</summary>
    internal static void WriteRun(SqliteConnection conn, RunRecord run)
    {
        using var tx = conn.BeginTransaction();
        using (var del = conn.CreateCommand())
        {
            del.Transaction = tx;
            del.CommandText = "DELETE FROM shots WHERE run_id = $id";
            del.Parameters.AddWithValue("$id", run.Id);
            del.ExecuteNonQuery();
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT OR REPLACE INTO runs(id, level, gun, started_at, duration_s, result, points, goal, shots, hits,
                    body_hits, head_hits, hostage_hits, bottle_hits, ring10_hits, ring8_hits, ring6_hits,
                    accuracy, head_share, points_per_bullet, first_hit_s, median_reaction_s, seed, version, replay, stars)
                VALUES($id, $level, $gun, $started, $duration, $result, $points, $goal, $shots, $hits,
                    $body, $head, $hostage, $bottle, $r10, $r8, $r6,
                    $accuracy, $headShare, $ppb, $firstHit, $median, $seed, $version, $replay, $stars)
                """;
            var p = cmd.Parameters;
            p.AddWithValue("$id", run.Id);
            p.AddWithValue("$level", run.Level);
            p.AddWithValue("$gun", run.Gun);
            p.AddWithValue("$started", FormatTime(run.StartedAt));
            p.AddWithValue("$duration", run.DurationS);
            p.AddWithValue("$result", RunResults.Text(run.Result));
            p.AddWithValue("$points", run.Points);
            p.AddWithValue("$goal", (object?)run.Goal ?? DBNull.Value);
            p.AddWithValue("$shots", run.Shots);
            p.AddWithValue("$hits", run.Hits);
            p.AddWithValue("$body", run.BodyHits);
            p.AddWithValue("$head", run.HeadHits);
            p.AddWithValue("$hostage", run.HostageHits);
            p.AddWithValue("$bottle", run.BottleHits);
            p.AddWithValue("$r10", run.Ring10Hits);
            p.AddWithValue("$r8", run.Ring8Hits);
            p.AddWithValue("$r6", run.Ring6Hits);
            p.AddWithValue("$accuracy", run.Accuracy);
            p.AddWithValue("$headShare", run.HeadShare);
            p.AddWithValue("$ppb", run.PointsPerBullet);
            p.AddWithValue("$firstHit", (object?)run.FirstHitS ?? DBNull.Value);
            p.AddWithValue("$median", (object?)run.MedianReactionS ?? DBNull.Value);
            p.AddWithValue("$seed", (object?)run.Seed ?? DBNull.Value);
            p.AddWithValue("$version", run.Version);
            p.AddWithValue("$replay", (object?)run.Replay ?? DBNull.Value);
            p.AddWithValue("$stars", run.Stars);
            cmd.ExecuteNonQuery();
        }
        if (run.ShotCount > 0)
        {
            using var shot = conn.CreateCommand();
            shot.Transaction = tx;
            shot.CommandText = "INSERT INTO shots(run_id, n, t, kind, x_cm, y_cm, points) VALUES($id, $n, $t, $kind, $x, $y, $points)";
            var id = shot.Parameters.Add("$id", SqliteType.Integer);
            var n = shot.Parameters.Add("$n", SqliteType.Integer);
            var t = shot.Parameters.Add("$t", SqliteType.Real);
            var kind = shot.Parameters.Add("$kind", SqliteType.Text);
            var x = shot.Parameters.Add("$x", SqliteType.Real);
            var y = shot.Parameters.Add("$y", SqliteType.Real);
            var pts = shot.Parameters.Add("$points", SqliteType.Integer);
            id.Value = run.Id;
            for (int i = 0; i < run.ShotCount; i++)
            {
                var s = run.ShotList[i];
                n.Value = i;
                t.Value = (double)s.Time;
                kind.Value = ShotKinds.Text(s.Kind);
                x.Value = (double)s.X;
                y.Value = (double)s.Y;
                pts.Value = (int)s.Points;
                shot.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    /// <summary>Sets the replay file of a stored run (a run still waiting to be written gets it too).</summary>
    public void SetReplay(long runId, string? replay)
    {
        lock (_queueGate)
            foreach (var r in _pending)
                if (r.Id == runId) r.Replay = replay;
        Flush();
        lock (_db)
        {
            if (_conn == null) return;
            try
            {
                WriteReplay(_conn, runId, replay);
                if (_writeBackPath != null) _unwrittenReplays[runId] = replay;
            }
            catch (SqliteException e) { _log.Error($"Could not set the replay of run {runId}: {e.Message}"); }
        }
    }

    // ----- Reading (after every recorded run is written) -----

    private const string RunColumns = """
        id, level, gun, started_at, duration_s, result, points, goal, shots, hits,
        body_hits, head_hits, hostage_hits, bottle_hits, ring10_hits, ring8_hits, ring6_hits,
        accuracy, head_share, points_per_bullet, first_hit_s, median_reaction_s, seed, version, replay, stars
        """;

    /// <summary>The names of the columns <see cref="ExportCsv"/> writes, in order.</summary>
    public static readonly string[] CsvColumns = RunColumns.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The last <paramref name="limit"/> runs of a level, oldest first, without their shots.</summary>
    public List<RunRecord> RunsOfLevel(int level, int limit)
    {
        return Query($"SELECT * FROM (SELECT {RunColumns} FROM runs WHERE level = $level ORDER BY id DESC LIMIT $limit) ORDER BY id",
            c => { c.Parameters.AddWithValue("$level", level); c.Parameters.AddWithValue("$limit", limit); });
    }

    /// <summary>
    /// The replays (as the runs name them) of the completed runs holding a level's bests: most points, best
    /// accuracy, fastest win, one run each, the first to reach it on a tie. Asked in one query, safe from any
    /// thread; null when the history cannot be read, and every replay is then to be kept.
    /// </summary>
    public HashSet<string>? ReplaysHoldingBests()
    {
        var replays = new HashSet<string>(StringComparer.Ordinal);
        lock (_db)
        {
            if (_conn == null) return replays;
            try
            {
                using var cmd = _conn.CreateCommand();
                // The holder is chosen before its replay is looked at: a best whose run has no replay keeps none.
                cmd.CommandText = """
                    SELECT replay FROM (
                        SELECT replay,
                               row_number() OVER (PARTITION BY level ORDER BY points DESC, id) AS by_points,
                               row_number() OVER (PARTITION BY level ORDER BY accuracy DESC, id) AS by_accuracy,
                               row_number() OVER (PARTITION BY level ORDER BY duration_s, id) AS by_time
                        FROM runs WHERE result = 'completed')
                    WHERE replay IS NOT NULL AND (by_points = 1 OR by_accuracy = 1 OR by_time = 1)
                    """;
                using var r = cmd.ExecuteReader();
                while (r.Read()) replays.Add(r.GetString(0));
                return replays;
            }
            catch (SqliteException e)
            {
                _log.Error($"Could not read the history: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>One run with its shots, or null.</summary>
    public RunRecord? Run(long id)
    {
        var runs = Query($"SELECT {RunColumns} FROM runs WHERE id = $id", c => c.Parameters.AddWithValue("$id", id));
        if (runs.Count == 0) return null;
        var run = runs[0];
        lock (_db)
        {
            if (_conn == null) return run;
            try
            {
                using var cmd = _conn.CreateCommand();
                cmd.CommandText = "SELECT t, kind, x_cm, y_cm, points FROM shots WHERE run_id = $id ORDER BY n";
                cmd.Parameters.AddWithValue("$id", id);
                using var r = cmd.ExecuteReader();
                var shots = new List<ShotRecord>();
                while (r.Read())
                    shots.Add(new ShotRecord { Time = (float)r.GetDouble(0), Kind = ShotKinds.Parse(r.GetString(1)), X = (float)r.GetDouble(2), Y = (float)r.GetDouble(3), Points = (short)r.GetInt32(4) });
                run.ShotList = shots.ToArray();
                run.ShotCount = shots.Count;
            }
            catch (SqliteException e) { _log.Error($"Could not read the shots of run {id}: {e.Message}"); }
        }
        return run;
    }

    private List<RunRecord> Query(string sql, Action<SqliteCommand> bind)
    {
        Flush();
        var list = new List<RunRecord>();
        lock (_db)
        {
            if (_conn == null) return list;
            try
            {
                using var cmd = _conn.CreateCommand();
                cmd.CommandText = sql;
                bind(cmd);
                using var r = cmd.ExecuteReader();
                while (r.Read()) list.Add(ReadRun(r));
            }
            catch (SqliteException e) { _log.Error($"Could not read the history: {e.Message}"); }
        }
        return list;
    }

    private static RunRecord ReadRun(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Level = r.GetInt32(1),
        Gun = r.GetInt32(2),
        StartedAt = ParseTime(r.GetString(3)),
        DurationS = r.GetDouble(4),
        Result = RunResults.Parse(r.GetString(5)),
        Points = r.GetInt32(6),
        Goal = r.IsDBNull(7) ? null : r.GetInt32(7),
        Shots = r.GetInt32(8),
        Hits = r.GetInt32(9),
        BodyHits = r.GetInt32(10),
        HeadHits = r.GetInt32(11),
        HostageHits = r.GetInt32(12),
        BottleHits = r.GetInt32(13),
        Ring10Hits = r.GetInt32(14),
        Ring8Hits = r.GetInt32(15),
        Ring6Hits = r.GetInt32(16),
        Accuracy = r.GetDouble(17),
        HeadShare = r.GetDouble(18),
        PointsPerBullet = r.GetDouble(19),
        FirstHitS = r.IsDBNull(20) ? null : r.GetDouble(20),
        MedianReactionS = r.IsDBNull(21) ? null : r.GetDouble(21),
        Seed = r.IsDBNull(22) ? null : r.GetInt32(22),
        Version = r.GetString(23),
        Replay = r.IsDBNull(24) ? null : r.GetString(24),
        Stars = r.GetInt32(25),
    };

    /// <summary>Times are kept as ISO 8601 UTC text, to the millisecond.</summary>
    public static string FormatTime(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : default;

    /// <summary>
    /// Writes every run as CSV (RFC 4180: a header row, comma separated, CRLF line ends, fields with a
    /// comma, quote or line break quoted, numbers in the invariant culture). Returns the runs written.
    /// </summary>
    public int ExportCsv(TextWriter w)
    {
        Flush();
        w.Write(string.Join(',', CsvColumns));
        w.Write("\r\n");
        int rows = 0;
        lock (_db)
        {
            if (_conn == null) return 0;
            using var cmd = _conn.CreateCommand();
            cmd.CommandText = $"SELECT {RunColumns} FROM runs ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var run = ReadRun(r);
                Csv.WriteRow(w, CsvRow(run));
                rows++;
            }
        }
        return rows;
    }

    /// <summary>
    /// Writes the CSV export of the history file in <paramref name="folder"/> as <see cref="ExportCsv"/> does,
    /// opening it read-only, for when another copy of the game holds the folder and may be writing it:
    /// nothing is moved aside, brought up to date or written there, and what the other copy has committed
    /// is read as one consistent snapshot. A folder without a history gives the header alone. Throws
    /// <see cref="InvalidDataException"/> for a file of another layout and <see cref="SqliteException"/> for
    /// one that cannot be read.
    /// </summary>
    public static int ExportCsvReadOnly(string folder, TextWriter w)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        int rows = 0;
        if (!File.Exists(path))
        {
            w.Write(string.Join(',', CsvColumns));
            w.Write("\r\n");
            return 0;
        }
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        Exec(conn, "PRAGMA busy_timeout = 2000;");
        int version = HistorySchema.VersionOf(conn);
        // Layout 0 is a file the other copy has only just made: it holds no runs yet.
        if (version != HistorySchema.CurrentVersion && version != 0)
            throw new InvalidDataException($"the history's layout is {version}, this build reads {HistorySchema.CurrentVersion}");
        w.Write(string.Join(',', CsvColumns));
        w.Write("\r\n");
        if (version == 0) return 0;
        using var tx = conn.BeginTransaction(deferred: true);
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT {RunColumns} FROM runs ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            Csv.WriteRow(w, CsvRow(ReadRun(r)));
            rows++;
        }
        return rows;
    }

    /// <summary>
    /// Writes the CSV export as <paramref name="fileName"/> in the data folder, as <see cref="ExportPlace"/>
    /// and <see cref="DataFiles.WriteReplacing"/> do for any export. Answers the file's path, or null and why
    /// (no data folder in this run, or the write failed); <c>Refused</c> is true when the name is taken by
    /// something an export never replaces.
    /// </summary>
    public (string? Path, string? Problem, bool Refused) ExportToDataFolder(string fileName)
    {
        if (Folder == null) return (null, "no data folder in this run", false);
        var path = System.IO.Path.Combine(Folder, fileName);
        var place = ExportPlace(path, Folder, out var refusal);
        if (place == null)
        {
            _log.Error($"Did not export the history: {path} {refusal}");
            return (null, refusal, true);
        }
        try
        {
            DataFiles.WriteReplacing(place, file =>
            {
                using var w = new StreamWriter(file, new System.Text.UTF8Encoding(false), leaveOpen: true);
                ExportCsv(w);
                return true;
            });
            return (path, null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not export the history to {path}: {e.Message}");
            return (null, e.Message, false);
        }
    }

    /// <summary>
    /// Where an export to <paramref name="target"/> is written (see <see cref="DataFiles.WritePlace"/>: a link
    /// to a file is followed), or null with the rest of a sentence about the target saying why not: it is not
    /// a file and is never replaced, or it names (or, through links, reaches) a file in
    /// <paramref name="dataFolder"/> that is not a .csv, which may be one of the game's own.
    /// </summary>
    public static string? ExportPlace(string target, string? dataFolder, out string? refusal)
    {
        refusal = null;
        var full = System.IO.Path.GetFullPath(target);
        if (dataFolder != null && DataFiles.IsInside(full, dataFolder) && !IsCsv(full))
        {
            refusal = $"is in the data folder {dataFolder}: only a .csv file may be written there";
            return null;
        }
        var place = DataFiles.WritePlace(full, out var why);
        if (place == null)
        {
            refusal = $"is never replaced: {why}";
            return null;
        }
        if (dataFolder != null && DataFiles.IsInside(place, DataFiles.RealPath(dataFolder)) && !IsCsv(place))
        {
            refusal = $"leads through a link to {place} in the data folder {dataFolder}: only a .csv file may be written there";
            return null;
        }
        return place;
    }

    private static bool IsCsv(string path) => path.EndsWith(".csv", StringComparison.OrdinalIgnoreCase);

    private static string?[] CsvRow(RunRecord r)
    {
        var inv = CultureInfo.InvariantCulture;
        return
        [
            r.Id.ToString(inv), r.Level.ToString(inv), r.Gun.ToString(inv), FormatTime(r.StartedAt), r.DurationS.ToString("0.###", inv),
            RunResults.Text(r.Result), r.Points.ToString(inv), r.Goal?.ToString(inv), r.Shots.ToString(inv), r.Hits.ToString(inv),
            r.BodyHits.ToString(inv), r.HeadHits.ToString(inv), r.HostageHits.ToString(inv), r.BottleHits.ToString(inv),
            r.Ring10Hits.ToString(inv), r.Ring8Hits.ToString(inv), r.Ring6Hits.ToString(inv),
            r.Accuracy.ToString("0.####", inv), r.HeadShare.ToString("0.####", inv), r.PointsPerBullet.ToString("0.####", inv),
            r.FirstHitS?.ToString("0.###", inv), r.MedianReactionS?.ToString("0.###", inv), r.Seed?.ToString(inv), r.Version, r.Replay,
            r.Stars.ToString(inv),
        ];
    }

    /// <summary>Writes every pending run, then closes the database.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Thread? worker;
        lock (_queueGate)
        {
            _closing = true;
            worker = _worker;
            Monitor.PulseAll(_queueGate);
        }
        worker?.Join();
        // One last try at the close: room may have been made since the last run.
        if (_writeBackPath != null) TryWriteBack();
        if (_writeBackPath != null && _unwritten.Count > 0)
        {
            RunsLost = _unwritten.Count;
            _log.Error($"{RunsLost} run(s) could not be written to the history {_writeBackPath}; they are lost at the close");
        }
        lock (_db)
        {
            try { _conn?.Dispose(); } catch (SqliteException) { }
            _conn = null;
        }
    }
}

/// <summary>CSV rows as RFC 4180 writes them.</summary>
public static class Csv
{
    /// <summary>One field: quoted (quotes doubled) when it holds a comma, a quote or a line break; null is empty.</summary>
    public static string Field(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0) return value;
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>Writes one row ending in CRLF.</summary>
    public static void WriteRow(TextWriter w, IReadOnlyList<string?> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) w.Write(',');
            w.Write(Field(fields[i]));
        }
        w.Write("\r\n");
    }
}
