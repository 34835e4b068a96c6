using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tikora.ReferenceService;

/// <summary>
/// The service's SQLite database: cloud saves, analytics reports, stored content (pictures, files) and the request
/// log. In memory and private to one instance unless a file is named. One connection, one caller at a time.
/// </summary>
public sealed class ServiceStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    /// <summary>Opens the database file <paramref name="path"/>, or a fresh in-memory one when it is empty.</summary>
    public ServiceStore(string? path)
    {
        var builder = new SqliteConnectionStringBuilder();
        if (string.IsNullOrEmpty(path))
        {
            // A named shared-cache database lives as long as this connection, and no other instance sees it.
            builder.DataSource = "reference-" + Guid.NewGuid().ToString("N");
            builder.Mode = SqliteOpenMode.Memory;
            builder.Cache = SqliteCacheMode.Shared;
        }
        else
        {
            builder.DataSource = path;
        }
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("""
            CREATE TABLE IF NOT EXISTS saves (fbid TEXT PRIMARY KEY, data TEXT NOT NULL, saved INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY, path TEXT NOT NULL, time INTEGER NOT NULL, data TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS content (path TEXT PRIMARY KEY, type TEXT NOT NULL, bytes BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS requests (id INTEGER PRIMARY KEY, time INTEGER NOT NULL, method TEXT NOT NULL,
                path TEXT NOT NULL, headers TEXT NOT NULL, body TEXT NOT NULL, d TEXT, d_base64 TEXT);
            """);
        // A database kept by an older service has no plain reading of "d" yet.
        if (!HasColumn("requests", "d_base64"))
        {
            Execute("ALTER TABLE requests ADD COLUMN d_base64 TEXT");
        }
    }

    /// <summary>Stores <paramref name="data"/> as the save of <paramref name="fbid"/>, replacing an older one.</summary>
    public void Save(string fbid, string data, long unixSeconds) => Execute(
        "INSERT INTO saves (fbid, data, saved) VALUES ($fbid, $data, $saved) ON CONFLICT(fbid) DO UPDATE SET data = $data, saved = $saved",
        ("$fbid", fbid), ("$data", data), ("$saved", unixSeconds));

    /// <summary>The save of <paramref name="fbid"/> and when it was made, or null.</summary>
    public (string Data, long Saved)? Load(string fbid)
    {
        lock (_gate)
        {
            using SqliteCommand command = Command("SELECT data, saved FROM saves WHERE fbid = $fbid", ("$fbid", fbid));
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
        }
    }

    /// <summary>Stores an analytics report: its path, when it came and its unpacked JSON.</summary>
    public void AddReport(string path, long unixSeconds, string json) => Execute(
        "INSERT INTO reports (path, time, data) VALUES ($path, $time, $data)", ("$path", path), ("$time", unixSeconds), ("$data", json));

    /// <summary>Every report in the order received: path, time and data as a JSON object.</summary>
    public JsonArray Reports()
    {
        var reports = new JsonArray();
        lock (_gate)
        {
            using SqliteCommand command = Command("SELECT path, time, data FROM reports ORDER BY id");
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                reports.Add(new JsonObject
                {
                    ["path"] = reader.GetString(0),
                    ["time"] = reader.GetInt64(1),
                    ["data"] = JsonNode.Parse(reader.GetString(2)),
                });
            }
        }
        return reports;
    }

    /// <summary>Stores content served under <paramref name="path"/> (such as "/imgs/a.png").</summary>
    public void PutContent(string path, string type, byte[] bytes) => Execute(
        "INSERT INTO content (path, type, bytes) VALUES ($path, $type, $bytes) ON CONFLICT(path) DO UPDATE SET type = $type, bytes = $bytes",
        ("$path", path), ("$type", type), ("$bytes", bytes));

    /// <summary>The content stored under <paramref name="path"/>, or null.</summary>
    public (string Type, byte[] Bytes)? GetContent(string path)
    {
        lock (_gate)
        {
            using SqliteCommand command = Command("SELECT type, bytes FROM content WHERE path = $path", ("$path", path));
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), (byte[])reader.GetValue(1)) : null;
        }
    }

    /// <summary>
    /// Logs a request: method, path, headers, body, and "d" unpacked and read as plain Base64 (each null when there
    /// was none or it gave no text).
    /// </summary>
    public void LogRequest(long unixSeconds, string method, string path, JsonObject headers, string body, string? d, string? dBase64) => Execute(
        "INSERT INTO requests (time, method, path, headers, body, d, d_base64) VALUES ($time, $method, $path, $headers, $body, $d, $dBase64)",
        ("$time", unixSeconds), ("$method", method), ("$path", path), ("$headers", headers.ToJsonString()), ("$body", body), ("$d", d),
        ("$dBase64", dBase64));

    /// <summary>The request log, oldest first.</summary>
    public JsonArray Requests()
    {
        var requests = new JsonArray();
        lock (_gate)
        {
            using SqliteCommand command = Command("SELECT time, method, path, headers, body, d, d_base64 FROM requests ORDER BY id");
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                requests.Add(new JsonObject
                {
                    ["time"] = reader.GetInt64(0),
                    ["method"] = reader.GetString(1),
                    ["path"] = reader.GetString(2),
                    ["headers"] = JsonNode.Parse(reader.GetString(3)),
                    ["body"] = reader.GetString(4),
                    ["d"] = reader.IsDBNull(5) ? null : reader.GetString(5),
                    ["dBase64"] = reader.IsDBNull(6) ? null : reader.GetString(6),
                });
            }
        }
        return requests;
    }

    /// <summary>Forgets every save, report, content and logged request.</summary>
    public void Clear() => Execute("DELETE FROM saves; DELETE FROM reports; DELETE FROM content; DELETE FROM requests;");

    /// <inheritdoc/>
    public void Dispose() => _connection.Dispose();

    private bool HasColumn(string table, string column)
    {
        lock (_gate)
        {
            using SqliteCommand command = Command("SELECT COUNT(*) FROM pragma_table_info($table) WHERE name = $column", ("$table", table), ("$column", column));
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        }
    }

    private void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (_gate)
        {
            using SqliteCommand command = Command(sql, parameters);
            command.ExecuteNonQuery();
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }
}
