using Engine;
using Microsoft.Data.Sqlite;

namespace Sdk.Insight;

/// <summary>
/// The events waiting for upload and the client's identity, in one SQLite file. Every write is committed before the
/// call returns (WAL, full sync), so a crash right after <see cref="Enqueue"/> loses nothing. Thread-safe. A failure of
/// the database surfaces as <see cref="InsightStorageException"/>, so callers need not know how the queue stores.
/// </summary>
public sealed class InsightEventQueue : IDisposable
{
    private const string SchemaSql =
        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS state (key TEXT PRIMARY KEY, value TEXT NOT NULL);";

    private readonly SqliteConnection _connection;
    private readonly Lock _lock = new();
    private int _count;

    private InsightEventQueue(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        _count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events"), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Events waiting for upload.</summary>
    public int Count
    {
        get { lock (_lock) return _count; }
    }

    /// <summary>Opens or creates the queue at <paramref name="filePath"/>. A file that is not a queue database is
    /// moved aside (its name gains ".broken") and a fresh queue is started, with an error in the log.</summary>
    public static InsightEventQueue Open(string filePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        try
        {
            return new InsightEventQueue(filePath, Connect(filePath));
        }
        catch (SqliteException exception)
        {
            var aside = filePath + ".broken";
            EngineLog.LogError($"Analytics queue '{filePath}' is unreadable ({exception.Message}); moved to '{aside}', starting empty.");
            SqliteConnection.ClearAllPools();
            File.Move(filePath, aside, overwrite: true);
            return Stored(() => new InsightEventQueue(filePath, Connect(filePath)));
        }
    }

    /// <summary>Stores one event's JSON text; it is on disk when this returns.</summary>
    public void Enqueue(string body)
    {
        lock (_lock)
        {
            Stored(() => Execute("INSERT INTO events (body) VALUES ($body)", ("$body", body)));
            _count++;
        }
    }

    /// <summary>The oldest events, at most <paramref name="limit"/>, oldest first; they stay queued until removed.</summary>
    public IReadOnlyList<(long Id, string Body)> Peek(int limit)
    {
        lock (_lock) return Stored(() => ReadOldest(limit));
    }

    /// <summary>Forgets every event up to and including <paramref name="lastId"/>.</summary>
    public void RemoveThrough(long lastId)
    {
        lock (_lock) _count -= Stored(() => Execute("DELETE FROM events WHERE id <= $id", ("$id", lastId)));
    }

    /// <summary>The stored value of an identity entry, or null.</summary>
    public string? GetState(string key)
    {
        lock (_lock) return Stored(() => Scalar("SELECT value FROM state WHERE key = $key", ("$key", key))) as string;
    }

    public void SetState(string key, string value)
    {
        lock (_lock)
            Stored(() => Execute("INSERT INTO state (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = $value",
                ("$key", key), ("$value", value)));
    }

    public void DeleteState(string key)
    {
        lock (_lock) Stored(() => Execute("DELETE FROM state WHERE key = $key", ("$key", key)));
    }

    public void Dispose()
    {
        lock (_lock) _connection.Dispose();
    }

    private static T Stored<T>(Func<T> operation)
    {
        try
        {
            return operation();
        }
        catch (SqliteException exception)
        {
            throw new InsightStorageException(exception);
        }
    }

    private static SqliteConnection Connect(string filePath)
    {
        // No pooling: closing the queue really closes the file, so it can be reopened or moved.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = filePath, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " + SchemaSql;
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private List<(long, string)> ReadOldest(int limit)
    {
        using var command = Command("SELECT id, body FROM events ORDER BY id LIMIT $limit", [("$limit", limit)]);
        using var reader = command.ExecuteReader();
        var events = new List<(long, string)>();
        while (reader.Read()) events.Add((reader.GetInt64(0), reader.GetString(1)));
        return events;
    }

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    private SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
