/*
 * Checks how settings are written to and read back from a persistent store on disk: flags as
 * integers, defaults for absent keys, and the exact key texts. StoredSettings works on the static
 * PersistentStore.Current, which the constructor points at a store in a temporary folder. Restart
 * closes that store and opens another on the same folder, so later reads come from disk and not
 * from memory. Dispose has to put another store in place before the folder is deleted.
 */
using Lumo;
using Lumo.Shell;
using Tintaria.Engine;

namespace Tintaria.App.Tests.Shell;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test case, so no values are left over from another one.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tintaria-settings-" + Guid.NewGuid().ToString("N"));
    PersistentStore store;

    public StoredSettingsTests()
    {
        Log.ToConsole = false;
        store = new PersistentStore(folder);
        PersistentStore.Current = store;
    }

    // The store as a later run of the app finds it.
    void Restart()
    {
        // The old store is closed before the new one opens the same folder, and Current is moved
        // along so StoredSettings does not keep using the closed one.
        store.Dispose();
        store = new PersistentStore(folder);
        PersistentStore.Current = store;
    }

    /// <summary>
    /// The default counts for an absent key alone: a stored 2 reads as false even with a default of
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(int.MaxValue, true, false)]
    public void A_flag_is_true_exactly_when_the_stored_integer_is_1(int stored, bool defaultValue, bool expected)
    {
        StoredSettings.WriteInt("flag", stored);
        Restart();
        Assert.Equal(expected, StoredSettings.ReadFlag("flag", defaultValue));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_flag_is_stored_as_the_integer_1_or_0(bool value, int stored)
    {
        StoredSettings.WriteFlag("flag", value);
        Restart();
        // -1 is neither of the two stored values, so a missing key cannot pass for a 0.
        Assert.Equal(stored, store.GetInt("flag", -1));
        // The opposite value as default shows that the answer came from the store.
        Assert.Equal(value, StoredSettings.ReadFlag("flag", !value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_absent_key_reads_as_the_callers_default(bool defaultValue)
    {
        Assert.Equal(defaultValue, StoredSettings.ReadFlag("never written", defaultValue));
        Assert.Equal(-5, StoredSettings.ReadInt("never written", -5));
        // Reading with a default must not create the key.
        Assert.False(store.HasKey("never written"));
    }

    [Fact]
    public void An_integer_write_replaces_a_value_of_another_type()
    {
        store.SetString(Lumo_Constants.LANGUAGES_INT, "gj");
        StoredSettings.WriteInt(Lumo_Constants.LANGUAGES_INT, 1);
        Restart();
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, 0));
        // The text is gone after the integer write, so asking for a string gives the default.
        Assert.Equal("none", store.GetString(Lumo_Constants.LANGUAGES_INT, "none"));
    }

    // The texts are what earlier builds wrote to devices; a changed letter loses the user's settings.
    [Theory]
    [InlineData(Lumo_Constants.MENU_NUMBER, "scenetoload")]
    [InlineData(Lumo_Constants.ACTIVITY_MENU_ON_INT, "load_menu_scene")]
    [InlineData(Lumo_Constants.LANGUAGES_INT, "select_language")]
    [InlineData(Lumo_Constants.BG_AUDIO, "bg_audio")]
    [InlineData(Lumo_Constants.DO_NOT_SHOW_INT, "don't_show_again")]
    [InlineData(Lumo_Constants.DO_NOT_SHOW_LANG_INT, "don't_show_language")]
    [InlineData(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, "don't_show_camera_again")]
    public void Each_fixed_key_is_stored_under_its_exact_text(string constant, string text)
    {
        // Written through the constant and read through the literal text, so a changed constant
        // fails here.
        StoredSettings.WriteInt(constant, 7);
        Restart();
        Assert.Equal(7, store.GetInt(text, 0));
        // Keys are case-sensitive: the upper-case form is a different key.
        Assert.False(store.HasKey(text.ToUpperInvariant()));
    }

    /// <summary>
    /// Drawing names and settings use one set of keys, so a write through either is seen by the
    /// other.
    /// </summary>
    [Fact]
    public void A_drawing_named_like_a_fixed_key_shares_its_slot()
    {
        const string drawing = "bg_audio";
        StoredSettings.WriteFlag(drawing, true);
        Assert.True(StoredSettings.ReadFlag(Lumo_Constants.BG_AUDIO, false));

        // A stored 2 is not 1 and reads as false; writing the flag as true then replaces the menu
        // number with 1.
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 2);
        Assert.False(StoredSettings.ReadFlag("scenetoload", true));
        StoredSettings.WriteFlag("scenetoload", true);
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.MENU_NUMBER, 0));
    }

    public void Dispose()
    {
        // Later tests must not fall through to the user's real data folder.
        PersistentStore.Current = PersistentStore.InMemory();
        // The store is closed before its folder is deleted.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
