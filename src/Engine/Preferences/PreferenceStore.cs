using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// One open preferences database: a single table of typed values, every change committed at once unless a
/// transaction (<see cref="Begin"/>) groups several.
/// Not thread-safe; <see cref="Preferences"/> serialises access.
/// </summary>
internal sealed class PreferenceStore : IDisposable
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL)";

    private readonly SqliteConnection _connection;

    public string FilePath { get; }

    private PreferenceStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
    }

    /// <summary>Opens or creates the database and checks it; a damaged file is reported and left untouched.</summary>
    public static PreferenceStore Open(string filePath)
    {
        var fullPath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        // Pooling off: closing must really release the file, so tests and a re-open see a closed database.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = fullPath, Pooling = false }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            CheckIntegrity(connection, fullPath);
            // WAL commits survive a killed process; NORMAL sync skips the per-write fsync, which only
            // matters for power loss and would make every Set stall the frame.
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, Schema);
            Execute(connection, "SELECT key, type, value FROM preferences LIMIT 0");
        }
        catch (SqliteException exception)
        {
            connection.Dispose();
            throw new PreferencesFileException(fullPath,
                $"Preferences file '{fullPath}' could not be opened as a preferences database ({exception.Message}). " +
                "It was left untouched; move it away to start with empty preferences.", exception);
        }
        catch (PreferencesFileException)
        {
            connection.Dispose();
            throw;
        }
        return new PreferenceStore(fullPath, connection);
    }

    /// <summary>The stored value when it has the asked type, otherwise null.</summary>
    public object? Read(string key, PreferenceType type)
    {
        using var command = Command("SELECT type, value FROM preferences WHERE key = $key");
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.GetInt64(0) != (long)type) return null;
        return type switch
        {
            PreferenceType.Int => ReadInt(reader.GetInt64(1)),
            PreferenceType.Float => BitConverter.Int32BitsToSingle((int)reader.GetInt64(1)),
            _ => reader.GetString(1),
        };
    }

    public void Write(string key, PreferenceType type, object value)
    {
        using var command = Command(
            "INSERT INTO preferences (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$type", (long)type);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    public bool Contains(string key)
    {
        using var command = Command("SELECT 1 FROM preferences WHERE key = $key");
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is not null;
    }

    public void Delete(string key)
    {
        using var command = Command("DELETE FROM preferences WHERE key = $key");
        command.Parameters.AddWithValue("$key", key);
        command.ExecuteNonQuery();
    }

    /// <summary>The string values whose keys start with <paramref name="prefix"/>, in the order the keys were first written.</summary>
    public List<KeyValuePair<string, string>> ReadStrings(string prefix)
    {
        using var command = Command(
            "SELECT key, value FROM preferences WHERE key >= $prefix AND substr(key, 1, length($prefix)) = $prefix " +
            "AND type = $type ORDER BY rowid");
        command.Parameters.AddWithValue("$prefix", prefix);
        command.Parameters.AddWithValue("$type", (long)PreferenceType.String);
        using var reader = command.ExecuteReader();
        var values = new List<KeyValuePair<string, string>>();
        while (reader.Read()) values.Add(new KeyValuePair<string, string>(reader.GetString(0), reader.GetString(1)));
        return values;
    }

    public void DeleteStartingWith(string prefix)
    {
        using var command = Command("DELETE FROM preferences WHERE key >= $prefix AND substr(key, 1, length($prefix)) = $prefix");
        command.Parameters.AddWithValue("$prefix", prefix);
        command.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        using var command = Command("DELETE FROM preferences");
        command.ExecuteNonQuery();
    }

    /// <summary>Starts a transaction: the writes until <see cref="Commit"/> reach the file as one.</summary>
    public void Begin() => Execute(_connection, "BEGIN");

    public void Commit() => Execute(_connection, "COMMIT");

    public void Dispose() => _connection.Dispose();

    // A value outside the int range was not written by this store; treat it like a value of another type.
    private static object? ReadInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;

    private SqliteCommand Command(string text)
    {
        var command = _connection.CreateCommand();
        command.CommandText = text;
        return command;
    }

    private static void CheckIntegrity(SqliteConnection connection, string fullPath)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        if (result != "ok")
            throw new PreferencesFileException(fullPath,
                $"Preferences file '{fullPath}' is damaged ({result}). " +
                "It was left untouched; move it away to start with empty preferences.");
    }

    private static void Execute(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        command.ExecuteNonQuery();
    }
}
