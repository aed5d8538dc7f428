/*
 * Supplies the data types and helpers that the package tests store, load and compare. Holder
 * gathers fields of many kinds, while Note, LoudNote, Swatch and Palette give it nested objects, a
 * derived type and links between assets. PackageFolder owns a temporary directory: a test writes
 * packages at paths made by File, and Dispose unloads what is still loaded before it deletes the
 * directory.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tintaria.Engine.Tests.Packages;

public enum Mood
{
    Calm,
    Happy,
    /// <summary>
    /// The gap makes the number differ from the position: Grumpy is third but has the value 7, so a
    /// stored position would not come back as the same member.
    /// </summary>
    Grumpy = 7,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>A colour as the host's colour types are: a struct of public fields.</summary>
public struct Tint
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;
}

[Serializable]
public class Note
{
    public string Title = "";
    public int Count;
    public SceneObject? Target;
    public Note? Next;
    public List<int> Numbers = [];
}

[Serializable]
public sealed class LoudNote : Note
{
    public float Volume;
}

[Serializable]
public sealed class Swatch
{
    public string Label = "";
    public Tint Colour;
    public TextAsset? Story;
}

/// <summary>A catalogue-like data asset: a list of plain entries that refer to other assets.</summary>
public sealed class Palette : DataAsset
{
    public List<Swatch> swatches = [];
    public string title = "";
    public Palette? parent;
}

public sealed class Holder : Behaviour
{
    public bool Flag;
    public byte B;
    public sbyte SB;
    public short S;
    public ushort US;
    public int I;
    public uint UI;
    public long L;
    public ulong UL;
    public float F;
    public double D;
    public decimal M;
    public char C;
    public string? Text;
    /// <summary>
    /// Starts non-null so that a stored null shows: if loading skipped nulls, this text would
    /// remain.
    /// </summary>
    public string? Absent = "set by the constructor";
    public Mood Mood;
    public Sides Sides;
    public int? Maybe;
    public int? Nothing = 3;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q;
    public Tint Tint;
    public float NotANumber;
    public double Infinite;
    public int[] Numbers = [];
    public List<string> Words = [];
    public List<Vector3> Points = [];
    public List<List<int>> Grid = [];
    public Note? Note;
    public Note[] Notes = [];
    public SceneObject? Inner;
    public Transform? InnerTransform;
    public Holder? Sibling;
    public Component? AnyComponent;
    public SceneObject? Root;
    public List<SceneObject> Objects = [];
    public Template? Other;
    public TextAsset? Words2;
    public Palette? Palette;
    public BytesAsset? Blob;
    /// <summary>
    /// The attribute keeps this field out of packages: the sample sets 99, yet a loaded copy has
    /// the 5 given here.
    /// </summary>
    [NonSerialized]
    public int Runtime = 5;
    public Dictionary<string, int> Cache = [];

    public int AutoProperty { get; set; }
}

public sealed class Marker : Component
{
    public string Label = "";
}

/// <summary>Temporary package files, removed with the test.</summary>
public sealed class PackageFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tintaria-packages-").FullName;

    public string File(string name) => System.IO.Path.Join(Path, name);

    public void Dispose()
    {
        // Goes through the process-wide list, not just packages from this folder, so that none
        // stays loaded for the next test.
        foreach (var package in ContentPackage.Loaded)
        {
            package.Unload(destroyObjects: false);
        }
        Directory.Delete(Path, recursive: true);
    }

    /// <summary>Replaces one entry of a written package without touching its manifest.</summary>
    public static void RewriteEntry(string package, string entry, Func<string, string> change)
    {
        using var zip = ZipFile.Open(package, ZipArchiveMode.Update);
        var old = zip.GetEntry(entry)!;
        string text;
        // The reader must be closed before Delete, since an entry that is still open cannot be
        // deleted.
        using (var reader = new StreamReader(old.Open(), Encoding.UTF8))
        {
            text = reader.ReadToEnd();
        }
        old.Delete();
        // Declared after the archive and so disposed before it, which flushes the text before the
        // archive is saved. The encoding writes no byte order mark.
        using var writer = new StreamWriter(zip.CreateEntry(entry).Open(), new UTF8Encoding(false));
        writer.Write(change(text));
    }
}
