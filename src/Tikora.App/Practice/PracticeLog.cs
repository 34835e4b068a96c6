using System.Globalization;
using Microsoft.Data.Sqlite;
using Tikora.Platform;

namespace Tikora.Practice;

/// <summary>
/// The practice log: one row per play in an SQLite file in the data folder. A file that is not a log it can read and
/// write (garbage, cut short, read-only, a folder in its place) is set aside beside it with one line, and a new one
/// starts; when none can be made, the log is unavailable for the run and says so once. Main thread (or one thread
/// at a time).
/// </summary>
public sealed class PracticeLog : IDisposable
{
    /// <summary>The log's file in the data folder.</summary>
    public const string FileName = "practice.db";

    // Bumped with each change of the table; a file of another version is not ours to read.
    private const int SchemaVersion = 1;

    private const string Columns =
        "start_ms, offset_min, seconds, mode, bpm_start, bpm_end, bpm_max, beats, note, program, segments, " +
        "count_in, subdivision, accents, gap, random_mute, drift_ms, drift_spread_ms, drift_taps";

    private static readonly string[] s_sideFiles = ["-wal", "-shm", "-journal"];
    private static int s_providerReady;

    private SqliteConnection? _db;
    private bool _failureSaid;

    private PracticeLog(string path, SqliteConnection? db)
    {
        Path = path;
        _db = db;
    }

    /// <summary>The file the log is kept in.</summary>
    public string Path { get; }

    /// <summary>False when no log could be opened or made: plays are not kept in this run.</summary>
    public bool IsAvailable => _db is not null;

    /// <summary>Opens the log in <paramref name="folder"/>, setting a damaged file aside and starting a new one.</summary>
    public static PracticeLog Open(string folder)
    {
        if (Interlocked.Exchange(ref s_providerReady, 1) == 0)
        {
            // Named here rather than found by reflection, so a native build links the provider.
            SQLitePCL.Batteries_V2.Init();
        }
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // A first run's data folder may not exist yet.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The practice log cannot be made in {folder} ({e.Message}); plays are not logged in this run.");
            return new PracticeLog(path, null);
        }
        if (TryOpen(path, out SqliteConnection? db, out string? problem))
        {
            return new PracticeLog(path, db);
        }
        if (!System.IO.Path.Exists(path))
        {
            Log.Error($"The practice log cannot be made in {folder} ({problem}); plays are not logged in this run.");
            return new PracticeLog(path, null);
        }
        string? aside = SetAside(path);
        if (aside is null)
        {
            Log.Error($"{path} {problem} and cannot be moved aside; plays are not logged in this run.");
            return new PracticeLog(path, null);
        }
        if (TryOpen(path, out db, out string? again))
        {
            Log.Error($"{path} {problem}; kept as {System.IO.Path.GetFileName(aside)}, a new log starts.");
            return new PracticeLog(path, db);
        }
        Log.Error($"{path} {problem}; kept as {System.IO.Path.GetFileName(aside)}, and no new log can be made ({again}); plays are not logged in this run.");
        return new PracticeLog(path, null);
    }

    /// <summary>
    /// Keeps <paramref name="entry"/>: a new row when its <see cref="PracticeEntry.Id"/> is 0 (or its row is gone),
    /// else its row rewritten. Returns the entry with its id; unchanged when the log cannot write.
    /// </summary>
    public PracticeEntry Write(PracticeEntry entry)
    {
        if (_db is null)
        {
            return entry;
        }
        try
        {
            using SqliteCommand command = _db.CreateCommand();
            Bind(command, entry);
            if (entry.Id != 0)
            {
                command.CommandText = "UPDATE plays SET (" + Columns + ") = (" + Parameters() + ") WHERE id = $id";
                command.Parameters.AddWithValue("$id", entry.Id);
                if (command.ExecuteNonQuery() == 1)
                {
                    _failureSaid = false;
                    return entry;
                }
            }
            command.CommandText = "INSERT INTO plays (" + Columns + ") VALUES (" + Parameters() + ") RETURNING id";
            long id = (long)command.ExecuteScalar()!;
            _failureSaid = false;
            return entry with { Id = id };
        }
        catch (SqliteException e)
        {
            SayFailure(e);
            return entry;
        }
    }

    /// <summary>Every entry, oldest first; from <paramref name="since"/> on when given.</summary>
    public List<PracticeEntry> Entries(DateTimeOffset? since = null)
    {
        var entries = new List<PracticeEntry>();
        if (_db is null)
        {
            return entries;
        }
        try
        {
            using SqliteCommand command = _db.CreateCommand();
            command.CommandText = "SELECT id, " + Columns + " FROM plays WHERE start_ms >= $since ORDER BY start_ms, id";
            command.Parameters.AddWithValue("$since", since?.ToUnixTimeMilliseconds() ?? long.MinValue);
            using SqliteDataReader row = command.ExecuteReader();
            while (row.Read())
            {
                entries.Add(Read(row));
            }
        }
        catch (SqliteException e)
        {
            SayFailure(e);
        }
        return entries;
    }

    /// <summary>Removes every entry; returns how many there were, or -1 when the log cannot write.</summary>
    public int Clear()
    {
        if (_db is null)
        {
            return -1;
        }
        try
        {
            using SqliteCommand command = _db.CreateCommand();
            command.CommandText = "DELETE FROM plays";
            return command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            SayFailure(e);
            return -1;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }

    private static bool TryOpen(string path, out SqliteConnection? db, out string? problem)
    {
        db = null;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return false;
        }
        // Unpooled: a closed log lets go of its file, so a damaged one can be moved.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            problem = Prepare(connection);
            if (problem is null)
            {
                db = connection;
                return true;
            }
        }
        catch (SqliteException e)
        {
            problem = Describe(e);
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }
        connection.Dispose();
        return false;
    }

    // Checks the file and readies the table; a text saying what is wrong, or null.
    private static string? Prepare(SqliteConnection db)
    {
        if (Scalar(db, "PRAGMA quick_check") is not "ok")
        {
            return "is damaged";
        }
        long version = (long)Scalar(db, "PRAGMA user_version")!;
        long tables = (long)Scalar(db, "SELECT count(*) FROM sqlite_master")!;
        if (version != SchemaVersion && (version != 0 || tables != 0))
        {
            return "is not a practice log this version can read";
        }
        // WAL: a commit costs no flush to disk, and a killed process loses nothing committed.
        Execute(db, "PRAGMA journal_mode = WAL");
        Execute(db, "PRAGMA synchronous = NORMAL");
        // A write at every start: a file that takes none is found now, not at the first play.
        Execute(db,
            "BEGIN IMMEDIATE;" +
            "CREATE TABLE IF NOT EXISTS plays (id INTEGER PRIMARY KEY, start_ms INTEGER NOT NULL, offset_min INTEGER NOT NULL, " +
            "seconds REAL NOT NULL, mode INTEGER NOT NULL, bpm_start INTEGER NOT NULL, bpm_end INTEGER NOT NULL, " +
            "bpm_max INTEGER NOT NULL, beats INTEGER NOT NULL, note INTEGER NOT NULL, program TEXT, segments TEXT, " +
            "count_in INTEGER NOT NULL, subdivision INTEGER NOT NULL, accents INTEGER NOT NULL, gap INTEGER NOT NULL, " +
            "random_mute INTEGER NOT NULL, drift_ms REAL, drift_spread_ms REAL, drift_taps INTEGER NOT NULL);" +
            "CREATE INDEX IF NOT EXISTS plays_start ON plays (start_ms);" +
            $"PRAGMA user_version = {SchemaVersion};" +
            "COMMIT;");
        return null;
    }

    // The damaged file and its journals renamed to the first free "practice.db.bad", ".bad2" …; its new name or null.
    private static string? SetAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + ".bad" + (n == 1 ? "" : n.ToString(CultureInfo.InvariantCulture));
            if (System.IO.Path.Exists(aside))
            {
                continue;
            }
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside);
                }
                foreach (string side in s_sideFiles)
                {
                    if (File.Exists(path + side))
                    {
                        File.Move(path + side, aside + side, overwrite: true);
                    }
                }
                return aside;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private void SayFailure(SqliteException e)
    {
        // Once until a write works again: a full disk must not fill the log with the same line each minute.
        if (!_failureSaid)
        {
            _failureSaid = true;
            Log.Error($"The practice log could not be written ({Describe(e)}); the play goes on.");
        }
    }

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        26 => "is not a database",
        11 => "is damaged",
        8 => "is read-only",
        _ => e.Message.Replace("SQLite Error " + e.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": ", "", StringComparison.Ordinal).TrimEnd('.'),
    };

    private static string Parameters() =>
        "$start, $offset, $seconds, $mode, $bpmStart, $bpmEnd, $bpmMax, $beats, $note, $program, $segments, " +
        "$countIn, $subdivision, $accents, $gap, $randomMute, $drift, $driftSpread, $driftTaps";

    private static void Bind(SqliteCommand command, PracticeEntry e)
    {
        SqliteParameterCollection p = command.Parameters;
        p.AddWithValue("$start", e.Start.ToUnixTimeMilliseconds());
        p.AddWithValue("$offset", (long)e.Start.Offset.TotalMinutes);
        p.AddWithValue("$seconds", e.Seconds);
        p.AddWithValue("$mode", e.Mode);
        p.AddWithValue("$bpmStart", e.BpmStart);
        p.AddWithValue("$bpmEnd", e.BpmEnd);
        p.AddWithValue("$bpmMax", e.BpmMax);
        p.AddWithValue("$beats", e.Beats);
        p.AddWithValue("$note", e.Note);
        p.AddWithValue("$program", (object?)e.Program ?? DBNull.Value);
        p.AddWithValue("$segments", (object?)e.Segments ?? DBNull.Value);
        p.AddWithValue("$countIn", e.CountIn ? 1 : 0);
        p.AddWithValue("$subdivision", e.Subdivision);
        p.AddWithValue("$accents", e.Accents ? 1 : 0);
        p.AddWithValue("$gap", e.GapTrainer ? 1 : 0);
        p.AddWithValue("$randomMute", e.RandomMute ? 1 : 0);
        p.AddWithValue("$drift", e.Drift is DriftFigure d ? d.MedianMs : DBNull.Value);
        p.AddWithValue("$driftSpread", e.Drift is DriftFigure s ? s.SpreadMs : DBNull.Value);
        p.AddWithValue("$driftTaps", e.Drift?.Taps ?? 0);
    }

    private static PracticeEntry Read(SqliteDataReader r)
    {
        var offset = TimeSpan.FromMinutes(r.GetInt64(2));
        return new PracticeEntry
        {
            Id = r.GetInt64(0),
            Start = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)).ToOffset(offset),
            Seconds = r.GetDouble(3),
            Mode = r.GetInt32(4),
            BpmStart = r.GetInt32(5),
            BpmEnd = r.GetInt32(6),
            BpmMax = r.GetInt32(7),
            Beats = r.GetInt32(8),
            Note = r.GetInt32(9),
            Program = r.IsDBNull(10) ? null : r.GetString(10),
            Segments = r.IsDBNull(11) ? null : r.GetString(11),
            CountIn = r.GetInt32(12) != 0,
            Subdivision = r.GetInt32(13),
            Accents = r.GetInt32(14) != 0,
            GapTrainer = r.GetInt32(15) != 0,
            RandomMute = r.GetInt32(16) != 0,
            Drift = r.IsDBNull(17) ? null : new DriftFigure(r.GetDouble(17), r.IsDBNull(18) ? 0 : r.GetDouble(18), r.GetInt32(19)),
        };
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
