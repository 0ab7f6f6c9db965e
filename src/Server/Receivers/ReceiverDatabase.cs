/*
 * Keeps received events and reports in one SQLite file over a single connection. Open is the way
 * in: it creates the folder, file and tables, then hands the open connection to the instance,
 * which owns it until Dispose. Writes go through Execute and reads through List, with _lock held
 * throughout, so threads take turns on the connection.
 */
using Microsoft.Data.Sqlite;

namespace Server.Receivers;

/// <summary>
/// What the development receivers took, in SQLite: analytics events and crash reports, each kept once (by its id,
/// so a batch sent again after a lost answer is not counted twice). Parameterised statements only. Thread-safe.
/// </summary>
public sealed class ReceiverDatabase : IDisposable
{
    /// <summary>
    /// The UNIQUE ids are what INSERT OR IGNORE tests, and they count across app ids. The growing
    /// row number records the order of arrival, which listings sort by. IF NOT EXISTS lets this run
    /// on each open, but a column changed here does not alter a table that already exists.
    /// </summary>
    private const string SchemaSql =
        "CREATE TABLE IF NOT EXISTS events (row INTEGER PRIMARY KEY AUTOINCREMENT, uuid TEXT NOT NULL UNIQUE, app_id TEXT NOT NULL, " +
        "event TEXT NOT NULL, time TEXT NOT NULL, distinct_id TEXT NOT NULL, account_id TEXT, properties TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS reports (row INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, app_id TEXT NOT NULL, " +
        "kind TEXT NOT NULL, time TEXT NOT NULL, severity TEXT NOT NULL, message TEXT NOT NULL, body TEXT NOT NULL);";

    private readonly SqliteConnection _connection;
    /// <summary>
    /// Guards _connection, which must not be used by two threads at once.
    /// </summary>
    private readonly Lock _lock = new();

    private ReceiverDatabase(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
    }

    public string FilePath { get; }

    /// <summary>Opens or creates the database. Throws <see cref="InvalidDataException"/> naming the file when it is
    /// not a receiver database.</summary>
    public static ReceiverDatabase Open(string filePath)
    {
        // The full path is taken first because a bare "x.db" has an empty directory name, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        // Without pooling, Dispose really closes the file instead of leaving it open in a pool.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = filePath, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Write-ahead logging lets a listing in another process read while the server writes.
            // A file that is not a database may fail only at this first statement, so it belongs
            // inside the try.
            command.CommandText = "PRAGMA journal_mode=WAL; " + SchemaSql;
            command.ExecuteNonQuery();
            return new ReceiverDatabase(filePath, connection);
        }
        catch (SqliteException exception)
        {
            // No instance owns the connection yet, so it has to be closed here.
            connection.Dispose();
            throw new InvalidDataException($"'{filePath}' is not a usable receiver database: {exception.Message}", exception);
        }
    }

    /// <summary>Stores the events in one transaction; returns how many were new.</summary>
    public int AddEvents(IReadOnlyList<ReceivedEvent> events)
    {
        lock (_lock)
        {
            // Disposing without Commit rolls back, so an insert that throws leaves nothing of the
            // batch stored. Ignored rows add 0: three events with one known uuid return 2.
            using var transaction = _connection.BeginTransaction();
            var added = 0;
            foreach (var e in events)
                added += Execute(transaction,
                    "INSERT OR IGNORE INTO events (uuid, app_id, event, time, distinct_id, account_id, properties) " +
                    "VALUES ($uuid, $app, $event, $time, $distinct, $account, $properties)",
                    ("$uuid", e.Uuid), ("$app", e.AppId), ("$event", e.Event), ("$time", e.Time), ("$distinct", e.DistinctId),
                    ("$account", (object?)e.AccountId ?? DBNull.Value), ("$properties", e.PropertiesJson));
            transaction.Commit();
            return added;
        }
    }

    /// <summary>Stores the report; false when one with its id was stored before.</summary>
    public bool AddReport(ReceivedReport report)
    {
        // A single statement is atomic by itself and needs no transaction. One changed row means
        // new, zero means the id was there.
        lock (_lock)
            return Execute(null,
                "INSERT OR IGNORE INTO reports (id, app_id, kind, time, severity, message, body) " +
                "VALUES ($id, $app, $kind, $time, $severity, $message, $body)",
                ("$id", report.Id), ("$app", report.AppId), ("$kind", report.Kind), ("$time", report.Time),
                ("$severity", report.Severity), ("$message", report.Message), ("$body", report.Json)) == 1;
    }

    /// <summary>The latest <paramref name="limit"/> events, oldest first.</summary>
    public IReadOnlyList<ReceivedEvent> ListEvents(int limit) => List(
        "SELECT app_id, uuid, event, time, distinct_id, account_id, properties FROM " +
        "(SELECT * FROM events ORDER BY row DESC LIMIT $limit) ORDER BY row", limit,
        r => new ReceivedEvent(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.GetString(6)));

    /// <summary>The latest <paramref name="limit"/> reports, oldest first.</summary>
    public IReadOnlyList<ReceivedReport> ListReports(int limit) => List(
        "SELECT app_id, id, kind, time, severity, message, body FROM " +
        "(SELECT * FROM reports ORDER BY row DESC LIMIT $limit) ORDER BY row", limit,
        r => new ReceivedReport(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)));

    public void Dispose()
    {
        // Waits for a running read or write to finish before closing.
        lock (_lock) _connection.Dispose();
    }

    /// <summary>
    /// The SQL must use $limit, and its column order must match the positions that read asks for.
    /// The inner query takes the newest rows and the outer one turns them round: of rows 1 to 10
    /// with limit 3 it picks 10, 9, 8 and returns 8, 9, 10.
    /// </summary>
    private IReadOnlyList<T> List<T>(string sql, int limit, Func<SqliteDataReader, T> read)
    {
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$limit", limit);
            using var reader = command.ExecuteReader();
            // Filled completely before the lock is released, because the reader still uses the
            // shared connection.
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }

    /// <summary>
    /// Call with _lock held. Returns the number of changed rows, which is 1 or 0 for the inserts
    /// here. A missing value must come as DBNull.Value, since a null parameter value is refused.
    /// </summary>
    private int Execute(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = _connection.CreateCommand();
        // While a transaction is open on the connection, a command has to carry that same one or
        // it is refused.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }
}
