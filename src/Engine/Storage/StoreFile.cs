using Microsoft.Data.Sqlite;

namespace Tintaria.Engine;

/// <summary>
/// The SQLite file behind <see cref="PersistentStore"/>: one table of keys, each with one value whose SQLite
/// storage class (integer, real, text) is its type. WAL with synchronous=FULL and one autocommit statement per
/// write, so a write is on disk when it returns and a killed process leaves the old value or the new one.
/// </summary>
sealed class StoreFile : IDisposable
{
    // Primary result codes that say the file itself is unusable, as opposed to the folder or the disk.
    const int SqliteError = 1, SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly SqliteCommand put;
    readonly SqliteCommand remove;

    StoreFile(SqliteConnection connection)
    {
        this.connection = connection;
        put = Command("INSERT OR REPLACE INTO entries (key, value) VALUES ($key, $value)");
        remove = Command("DELETE FROM entries WHERE key = $key");
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/> and checks it.
    /// Throws <see cref="DamagedStoreException"/> when the file is damaged, <see cref="SqliteException"/> when it
    /// cannot be opened for another reason (folder not writable, disk full, locked by another process).
    /// </summary>
    public static StoreFile Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's lifetime; without pooling, closing it really closes the file,
            // so a damaged file can be moved aside at once.
            Pooling = false,
            DefaultTimeout = 3,
        }.ToString());
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA synchronous = FULL");
            var check = Scalar(connection, "PRAGMA integrity_check") as string;
            if (check != "ok")
            {
                throw new DamagedStoreException($"integrity check: {check}");
            }
            // No declared type on "value": SQLite then keeps each value's storage class as written.
            Scalar(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            Scalar(connection, "SELECT count(key), count(value) FROM entries");
            // Only now that the file is known to be sound and the store's own: switching to WAL rewrites its header.
            Scalar(connection, "PRAGMA journal_mode = WAL");
            return new StoreFile(connection);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase;

    /// <summary>Every entry, as long, double or string. Values of other storage classes are left out.</summary>
    public Dictionary<string, object> ReadAll()
    {
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = Command("SELECT key, typeof(value), value FROM entries");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            object? value = reader.GetString(1) switch
            {
                "integer" => reader.GetInt64(2),
                "real" => reader.GetDouble(2),
                "text" => reader.GetString(2),
                _ => null,
            };
            if (value is not null)
            {
                entries[reader.GetString(0)] = value;
            }
        }
        return entries;
    }

    /// <summary>Stores a long, double or string under the key, replacing any earlier value.</summary>
    public void Write(string key, object value)
    {
        put.Parameters["$key"].Value = key;
        put.Parameters["$value"].Value = value;
        put.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        remove.Parameters["$key"].Value = key;
        remove.ExecuteNonQuery();
    }

    SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in new[] { "$key", "$value" })
        {
            if (sql.Contains(name, StringComparison.Ordinal))
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }
        }
        return command;
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        put.Dispose();
        remove.Dispose();
        connection.Dispose();
    }
}
