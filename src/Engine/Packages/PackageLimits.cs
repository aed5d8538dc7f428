namespace Tintaria.Engine;

/// <summary>
/// What a package may declare (docs/package-format.md). The library's largest packages stay far below every
/// bound (139 assets, names of 54 characters, entries of 370 KB, JSON 13 levels deep, references 4 deep); a file
/// past one is refused before anything is read for it, so a hostile manifest fails fast instead of costing
/// seconds or all memory.
/// </summary>
public static class PackageLimits
{
    /// <summary>The manifest entry's length.</summary>
    public const long ManifestBytes = 4 << 20;

    public const int Assets = 4096;

    /// <summary>The package's and each asset's name, in characters.</summary>
    public const int NameLength = 256;

    /// <summary>A kind name, in characters.</summary>
    public const int KindLength = 64;

    /// <summary>A type name and an entry name, in characters (an entry spells a name's bytes as %XX).</summary>
    public const int PathLength = 1024;

    /// <summary>One entry's length.</summary>
    public const long EntryBytes = 64 << 20;

    /// <summary>All entries together.</summary>
    public const long PackageBytes = 256 << 20;

    /// <summary>How deep JSON entries may nest (objects and arrays).</summary>
    public const int JsonDepth = 256;

    /// <summary>How long a chain of assets referring to assets may be (a template, its material, its texture…).</summary>
    public const int ReferenceDepth = 64;
}
