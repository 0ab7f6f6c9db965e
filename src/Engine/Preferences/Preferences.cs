using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The engine's key-value preferences, kept in SQLite ("preferences.db" in the persistent data folder) and
/// written through at once, so a killed process loses nothing. Thread-safe.
/// Values are typed: a key holds an int, a float or a string, and reading it as another type returns the default.
/// </summary>
public static class Preferences
{
    /// <summary>File name of the database inside the persistent data folder.</summary>
    public const string FileName = "preferences.db";

    private static readonly Lock StoreLock = new();
    private static PreferenceStore? _store;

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
            _store?.Dispose();
            _store = null;
            _store = PreferenceStore.Open(filePath);
        }
    }

    /// <summary>Closes the database; the next call opens it again from the persistent data folder.</summary>
    public static void Close()
    {
        lock (StoreLock)
        {
            _store?.Dispose();
            _store = null;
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
        Use(store => { store.Delete(key); return true; });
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
        Use(store => { store.DeleteStartingWith(prefix); return true; });
    }

    public static void DeleteAll() => Use(store => { store.DeleteAll(); return true; });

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
        Use(store => { store.Write(key, type, value); return true; });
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
