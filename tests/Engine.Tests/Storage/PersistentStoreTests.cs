/*
 * Checks PersistentStore as a typed key-value store kept in a folder on disk, with a fresh folder
 * per test from StoreFolder. The usual path is to open a store, write, dispose it, then open
 * another on the same folder and read back, which shows that the value came from disk and not from
 * the first instance. Other tests damage the file or block the folder, and check that a store
 * still opens and that Warnings tells of it. Write and Reads share their type names and values, so
 * they must be changed together.
 */
using Microsoft.Data.Sqlite;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Storage;

public class PersistentStoreTests : StoreFolder
{
    // Writes one value of the named type, as the store's callers would.
    static void Write(PersistentStore store, string key, string type)
    {
        // The values differ from the fallbacks the tests pass (42, 99 and "default"), so a read
        // that fell back cannot pass for a hit. A name other than "int" or "float" writes the
        // string.
        switch (type)
        {
            case "int": store.SetInt(key, -7); break;
            case "float": store.SetFloat(key, 2.5f); break;
            default: store.SetString(key, "seven"); break;
        }
    }

    // What each Get gives for a key holding a value of the named type: its own value, or the default.
    public static TheoryData<string, int, float, string> Reads => new()
    {
        { "int", -7, 99f, "default" },
        { "float", 42, 2.5f, "default" },
        { "string", 42, 99f, "seven" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Each_get_reads_its_own_type_and_gives_the_default_for_any_other(string type, int asInt, float asFloat, string asString)
    {
        using var store = Open();
        Write(store, "k", type);
        Assert.True(store.HasKey("k"));
        Assert.Equal(asInt, store.GetInt("k", 42));
        Assert.Equal(asFloat, store.GetFloat("k", 99f));
        Assert.Equal(asString, store.GetString("k", "default"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_write_of_any_type_replaces_an_earlier_value_of_any_type_also_after_reopening(string first, string second)
    {
        // The block disposes the first store before the file is opened again, so the replacement
        // is checked once on the live store and once from disk.
        using (var store = Open())
        {
            Write(store, "k", first);
            Write(store, "k", second);
            AssertHolds(store, second);
        }
        using var reopened = Open();
        AssertHolds(reopened, second);
    }

    static void AssertHolds(PersistentStore store, string type)
    {
        // Single throws if the type has no row or more than one. For "float" the row expects 42,
        // 2.5 and "default", so an int or string written earlier under the same key must not show
        // through.
        var row = Reads.Single(r => (string)r[0] == type);
        Assert.Equal(row[1], store.GetInt("k", 42));
        Assert.Equal(row[2], store.GetFloat("k", 99f));
        Assert.Equal(row[3], store.GetString("k", "default"));
    }

    [Fact]
    public void An_absent_key_gives_the_default_and_keys_are_case_sensitive()
    {
        using var store = Open();
        store.SetInt("Volume", 3);
        Assert.False(store.HasKey("volume"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(0.25f, store.GetFloat("missing", 0.25f));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Equal(3, store.GetInt("Volume", -1));
    }

    [Fact]
    public void Values_and_deletions_survive_reopening_exactly()
    {
        // One key carries quotes and SQL text, another non-ASCII letters; a key pasted into a
        // statement instead of being passed as data would break here.
        var keys = new[] { "scenetoload", "don't_show_again", "a \"quoted\" key; DROP TABLE entries; --", "", "Ünïcødé" };
        using (var store = Open())
        {
            for (var i = 0; i < keys.Length; i++)
            {
                // Counting up from int.MinValue gives each key its own value, so mixed-up keys are
                // noticed, and it covers the lowest int as well.
                store.SetInt(keys[i], int.MinValue + i);
            }
            // The smallest positive float, which a lossy conversion on the way to disk could turn
            // into 0.
            store.SetFloat("f", float.Epsilon);
            store.SetString("s", "line one\nline 'two'");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using var reopened = Open();
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(int.MinValue + i, reopened.GetInt(keys[i], 0));
        }
        Assert.Equal(float.Epsilon, reopened.GetFloat("f", 0f));
        Assert.Equal("line one\nline 'two'", reopened.GetString("s", ""));
        Assert.False(reopened.HasKey("gone"));
        Assert.True(reopened.IsDurable);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Infinite_floats_survive_reopening_and_NaN_is_refused_without_touching_the_old_value()
    {
        using (var store = Open())
        {
            store.SetFloat("up", float.PositiveInfinity);
            store.SetFloat("down", float.NegativeInfinity);
            // "up" already holds positive infinity, and the read after reopening shows that the
            // refused write left it there.
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("up", float.NaN));
        }
        using var reopened = Open();
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("up", 0f));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("down", 0f));
    }

    [Fact]
    public void Every_write_is_on_disk_when_the_call_returns()
    {
        using var store = Open();
        store.SetInt("k", 5);
        // A second connection sees the committed value while the store is still open.
        using var other = Open();
        Assert.Equal(5, other.GetInt("k", 0));
    }

    public static TheoryData<string> Damage => ["garbage bytes", "overwritten pages", "foreign table"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_kept_aside_with_a_warning_and_a_fresh_store_works(string damage)
    {
        Damaged(damage);
        // Must be read before the store opens, because opening puts a fresh store at this path.
        // The copy kept aside is compared with it byte for byte.
        var original = File.ReadAllBytes(StorePath);

        using (var store = Open())
        {
            Assert.True(store.IsDurable);
            // In the "overwritten pages" case k0 was written before the damage, so its absence
            // shows that the new store starts empty instead of salvaging entries.
            Assert.False(store.HasKey("k0"));
            store.SetInt("after", 9);
        }

        var warning = Assert.Single(Warnings);
        Assert.Contains("damaged", warning);
        var aside = Assert.Single(Directory.GetFiles(Folder, PersistentStore.FileName + ".broken-*"));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.Equal(original, File.ReadAllBytes(aside));

        // Cleared so that the last check speaks of the second opening alone: the replacement store
        // must open without a new warning and without being set aside.
        Warnings.Clear();
        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("after", 0));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Leaves a file at StorePath that the store cannot use. The names come from Damage, and one
    /// that matches neither of the first two cases gets the foreign table.
    /// </summary>
    void Damaged(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                var bytes = new byte[8192];
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "overwritten pages":
                using (var store = Open())
                {
                    // 2000 values of 100 characters make the file far longer than the range
                    // overwritten below, so the junk replaces stored pages and does not just
                    // extend the file.
                    for (var i = 0; i < 2000; i++)
                    {
                        store.SetString("k" + i, new string('x', 100));
                    }
                }
                // OpenWrite keeps the existing content. The junk covers bytes 12288 to 20479 and
                // the start of the file stays intact, so it still begins like a database and the
                // damage lies deeper.
                using (var stream = File.OpenWrite(StorePath))
                {
                    var junk = new byte[8192];
                    new Random(2).NextBytes(junk);
                    stream.Position = 4096 * 3;
                    stream.Write(junk);
                }
                break;
            default:
                // A valid SQLite file whose entries table has other columns: nothing in it is
                // corrupt, yet it must be treated as damaged. Pooling is off so that disposing the
                // connection really closes the file before the test reads it.
                using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE entries (name TEXT, payload BLOB)";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_values_in_memory_for_the_run()
    {
        // A plain file stands where a parent folder is needed, so the folder "data" cannot be
        // created beneath it.
        var blocker = Path.Combine(Folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        using var store = new PersistentStore(Path.Combine(blocker, "data"));

        Assert.False(store.IsDurable);
        Assert.Contains("in memory", Assert.Single(Warnings));
        store.SetInt("k", 4);
        store.SetString("s", "x");
        store.DeleteKey("s");
        Assert.Equal(4, store.GetInt("k", 0));
        Assert.False(store.HasKey("s"));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }
}
