using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The engine's key-value preferences, kept in SQLite ("preferences.db" in the persistent data folder) and
/// written through at once, so a killed process loses nothing (but the changes of an unfinished <see cref="Batch"/>).
/// Thread-safe.
/// Values are typed: a key holds an int, a float or a string, and reading it as another type returns the default.
/// </summary>
public static class Preferences
{
    /// <summary>File name of the database inside the persistent data folder.</summary>
    public const string FileName = "preferences.db";

    private static readonly Lock StoreLock = new();
    private static PreferenceStore? _store;

    // The store a batch's first change began its transaction on (none while it has changed nothing), and how deep
    // batches are nested.
    private static PreferenceStore? _batchStore;
    private static int _batchDepth;

    /// <summary>Path of the open database, or null before the first use.</summary>
    public static string? FilePath
    {
        get { lock (StoreLock) return _store?.FilePath; }
    }

    /// <summary>Opens the database at <paramref name="filePath"/>, closing the current one; later calls use it.</summary>
    /// <exception cref="PreferencesFileException">The file exists but is not a usable preferences database.</exception>
    public static void Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        lock (StoreLock)
        {
            CloseStore();
            _store = PreferenceStore.Open(filePath);
        }
    }

    /// <summary>Closes the database; the next call opens it again from the persistent data folder.</summary>
    public static void Close()
    {
        lock (StoreLock) CloseStore();
    }

    /// <summary>
    /// Runs <paramref name="writes"/> with what it writes committed together when it ends (or throws), in one write to
    /// the file instead of one per change; reads see the changes at once. A process killed before the end loses them
    /// together, so it is only for changes whose loss is harmless, such as records that are made again when missing.
    /// Batches may nest; the outermost one commits. Changes from other threads meanwhile join the batch. A batch that
    /// changes nothing costs no write.
    /// </summary>
    public static void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (StoreLock) _batchDepth++;
        try
        {
            writes();
        }
        finally
        {
            lock (StoreLock)
            {
                if (--_batchDepth == 0) CommitBatch();
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Read(key, PreferenceType.Int) is int value ? value : defaultValue;

    public static void SetInt(string key, int value) => Write(key, PreferenceType.Int, value);

    /// <summary>Reads a float exactly as stored, NaN, infinities and negative zero included.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, PreferenceType.Float) is float value ? value : defaultValue;

    public static void SetFloat(string key, float value) =>
        // The bit pattern keeps every float exact; SQLite would turn a NaN REAL into NULL.
        Write(key, PreferenceType.Float, BitConverter.SingleToInt32Bits(value));

    public static string GetString(string key, string defaultValue = "") =>
        Read(key, PreferenceType.String) as string ?? defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceType.String, value);
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Use(store => store.Contains(key));
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(store => store.Delete(key));
    }

    /// <summary>
    /// Every string value whose key starts with <paramref name="prefix"/>, in the order the keys were first written;
    /// for a family of keys named under one prefix.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetStringsStartingWith(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        return Use(store => store.ReadStrings(prefix));
    }

    /// <summary>Deletes every key that starts with <paramref name="prefix"/>, of any type.</summary>
    public static void DeleteKeysStartingWith(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        Change(store => store.DeleteStartingWith(prefix));
    }

    public static void DeleteAll() => Change(store => store.DeleteAll());

    /// <summary>Nothing to do: every change is already on disk. Kept for callers that save explicitly.</summary>
    public static void Save()
    {
    }

    private static object? Read(string key, PreferenceType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Use(store => store.Read(key, type));
    }

    private static void Write(string key, PreferenceType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(store => store.Write(key, type, value));
    }

    /// <summary>Makes a change, in the transaction of the batch under way, which the batch's first change begins.</summary>
    private static void Change(Action<PreferenceStore> change) => Use(store =>
    {
        if (_batchDepth > 0 && _batchStore is null)
        {
            store.Begin();
            _batchStore = store;
        }
        change(store);
        return true;
    });

    // Under the lock. A batch still open is committed first: closing must not drop its changes.
    private static void CloseStore()
    {
        CommitBatch();
        _store?.Dispose();
        _store = null;
    }

    // Under the lock.
    private static void CommitBatch()
    {
        if (_batchStore is not { } store) return;
        _batchStore = null;
        try
        {
            store.Commit();
        }
        catch (SqliteException exception)
        {
            throw new PreferencesFileException(store.FilePath,
                $"Preferences file '{store.FilePath}' could not be written: {exception.Message}", exception);
        }
    }

    private static T Use<T>(Func<PreferenceStore, T> action)
    {
        lock (StoreLock)
        {
            _store ??= PreferenceStore.Open(Path.Combine(Application.PersistentDataPath, FileName));
            try
            {
                return action(_store);
            }
            catch (SqliteException exception)
            {
                throw new PreferencesFileException(_store.FilePath,
                    $"Preferences file '{_store.FilePath}' could not be read or written: {exception.Message}", exception);
            }
        }
    }
}
