using Microsoft.Data.Sqlite;

namespace Range.Platform;

/// <summary>
/// The history database's tables and the steps that bring any earlier layout up to the current one.
/// The layout's number is kept in <c>PRAGMA user_version</c>; each step runs in its own transaction
/// and sets the number it reaches, so a step cut off by a crash is simply run again.
/// </summary>
public static class HistorySchema
{
    /// <summary>The layout this build writes.</summary>
    public const int CurrentVersion = 2;

    // Step n takes a database at version n - 1 to version n. Never edit a step once it has shipped:
    // players' files were made by it. Add a new one instead.
    private static readonly string[] Steps =
    {
        // 1: runs and their shots.
        """
        CREATE TABLE runs(
            id INTEGER PRIMARY KEY,
            level INTEGER NOT NULL,
            gun INTEGER NOT NULL,
            started_at TEXT NOT NULL,
            duration_s REAL NOT NULL,
            result TEXT NOT NULL CHECK (result IN ('completed', 'failed', 'restarted', 'left')),
            points INTEGER NOT NULL,
            goal INTEGER,
            shots INTEGER NOT NULL,
            hits INTEGER NOT NULL,
            body_hits INTEGER NOT NULL,
            head_hits INTEGER NOT NULL,
            hostage_hits INTEGER NOT NULL,
            bottle_hits INTEGER NOT NULL,
            ring10_hits INTEGER NOT NULL,
            ring8_hits INTEGER NOT NULL,
            ring6_hits INTEGER NOT NULL,
            accuracy REAL NOT NULL,
            head_share REAL NOT NULL,
            points_per_bullet REAL NOT NULL,
            first_hit_s REAL,
            median_reaction_s REAL,
            seed INTEGER,
            version TEXT NOT NULL,
            replay TEXT
        );
        CREATE TABLE shots(
            run_id INTEGER NOT NULL REFERENCES runs(id) ON DELETE CASCADE,
            n INTEGER NOT NULL,
            t REAL NOT NULL,
            kind TEXT NOT NULL,
            x_cm REAL NOT NULL,
            y_cm REAL NOT NULL,
            points INTEGER NOT NULL,
            PRIMARY KEY (run_id, n)
        ) WITHOUT ROWID;
        """,
        // 2: the stars each run earned, and the per-level look-ups the records screen makes.
        """
        ALTER TABLE runs ADD COLUMN stars INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX runs_by_level ON runs(level, id);
        """,
    };

    /// <summary>The layout version of an open database.</summary>
    public static int VersionOf(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs every step from the database's version up to <paramref name="target"/>.</summary>
    public static void Migrate(SqliteConnection db, int target = CurrentVersion)
    {
        int version = VersionOf(db);
        if (version > CurrentVersion) throw new NewerHistoryException(version);
        for (int v = version + 1; v <= target; v++)
        {
            using var tx = db.BeginTransaction();
            using (var cmd = db.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = Steps[v - 1] + $"\nPRAGMA user_version = {v};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }
}

/// <summary>The file was written by a later build of the game: it is left as it is.</summary>
public sealed class NewerHistoryException(int version)
    : Exception($"the history was written by a newer version of the game (layout {version}, this build knows {HistorySchema.CurrentVersion})")
{
    /// <summary>The file's layout version.</summary>
    public int Version { get; } = version;
}
