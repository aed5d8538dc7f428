using Microsoft.Data.Sqlite;

namespace Tintaria.Engine;

/// <summary>
/// The app's durable key-value store: one flat namespace of case-sensitive text keys, each holding an integer, a
/// float or a text value. A write of any type replaces an earlier value of any type; it is visible to every later
/// read at once and on disk when the call returns.
/// A Get returns its default when the key is absent and also when the key holds a value of another type
/// (GetInt on a text value gives the default, not a conversion).
/// A damaged file is moved aside (logged) and a fresh store replaces it; when the folder cannot be used at all,
/// the store keeps its values in memory for the run (logged). Neither ever throws at the caller.
/// One process owns a store file at a time: its values are read once, when it opens.
/// Safe to call from any thread.
/// </summary>
public sealed class PersistentStore : IDisposable
{
    public const string FileName = "settings.db";

    static readonly object CurrentGate = new();
    static PersistentStore? current;

    readonly object gate = new();
    readonly Dictionary<string, object> values;
    StoreFile? file;
    bool disposed;

    /// <summary>Opens the store in the app's data folder.</summary>
    public PersistentStore()
        : this(AppPaths.DataFolder)
    {
    }

    /// <summary>Opens (or creates) the store file "settings.db" in <paramref name="folder"/>.</summary>
    public PersistentStore(string folder)
        : this(System.IO.Path.Combine(folder, FileName), durable: true)
    {
    }

    PersistentStore(string path, bool durable)
    {
        Path = path;
        file = durable ? OpenFile(path) : null;
        values = ReadAll(file);
    }

    /// <summary>A store that writes nothing to disk: its values last as long as it does.</summary>
    public static PersistentStore InMemory() => new("", durable: false);

    /// <summary>
    /// The app's store. The host sets it at start; read before that, it opens the store in the data folder.
    /// Setting it does not dispose the one it replaces.
    /// </summary>
    public static PersistentStore Current
    {
        get
        {
            lock (CurrentGate)
            {
                return current ??= new PersistentStore();
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (CurrentGate)
            {
                current = value;
            }
        }
    }

    /// <summary>The store file's path.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened and the values live in memory for this run only.</summary>
    public bool IsDurable
    {
        get
        {
            lock (gate)
            {
                return file is not null;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key) is long v && v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Find(key) is double v ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Find(key) as string ?? defaultValue;

    public bool HasKey(string key) => Find(key) is not null;

    public void SetInt(string key, int value) => Put(key, (long)value);

    /// <summary>Stores the float. NaN is refused: SQLite would keep it as no value at all.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), "NaN cannot be stored.");
        }
        Put(key, (double)value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Save(key, f => f.Delete(key));
            values.Remove(key);
        }
    }

    object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return values.GetValueOrDefault(key);
        }
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Save(key, f => f.Write(key, value));
            values[key] = value;
        }
    }

    // A failed write (disk full, file made read-only) leaves the file's old value intact; the new value still
    // holds for the rest of the run.
    void Save(string key, Action<StoreFile> write)
    {
        if (file is null)
        {
            return;
        }
        try
        {
            write(file);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Cannot save the setting \"{key}\" to {Path} ({e.Message}); it holds for this run only.");
        }
    }

    static StoreFile? OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            try
            {
                return StoreFile.Open(path);
            }
            catch (DamagedStoreException e)
            {
                var aside = BrokenStoreFiles.MoveAside(path);
                Log.Warning($"The settings store {path} is damaged ({e.Message}); kept it as {aside} and started with fresh settings.");
                return StoreFile.Open(path);
            }
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot open the settings store {path} ({e.Message}); settings are kept in memory for this run only.");
            return null;
        }
    }

    static Dictionary<string, object> ReadAll(StoreFile? file)
    {
        if (file is not null)
        {
            try
            {
                return file.ReadAll();
            }
            catch (SqliteException e)
            {
                Log.Warning($"Cannot read the settings store ({e.Message}); starting from the defaults.");
            }
        }
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            file?.Dispose();
            file = null;
        }
    }
}
