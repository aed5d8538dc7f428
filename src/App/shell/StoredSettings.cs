using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>
/// The app's one access point to its stored settings, over <see cref="PersistentStore.Current"/>.
/// Booleans are stored as the integers 1 and 0 and read back as true exactly when the integer is 1, so values
/// written by earlier builds keep their meaning. Each write is kept at once.
/// </summary>
public static class StoredSettings
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static int ReadInt(string key, int defaultValue) => PersistentStore.Current.GetInt(key, defaultValue);

    /// <summary>Stores the integer, replacing any earlier value of any type.</summary>
    public static void WriteInt(string key, int value) => PersistentStore.Current.SetInt(key, value);

    /// <summary>True exactly when the stored integer is 1; <paramref name="defaultValue"/> when the key is absent.</summary>
    public static bool ReadFlag(string key, bool defaultValue) => ReadInt(key, ToInt(defaultValue)) == 1;

    /// <summary>Stores 1 for true, 0 for false.</summary>
    public static void WriteFlag(string key, bool value) => WriteInt(key, ToInt(value));

    static int ToInt(bool value) => value ? 1 : 0;
}
