namespace Tintaria.Tools.Library.Build;

/// <summary>One file of the library: its path inside the folder, SHA-256 (lower-case hex) and size.</summary>
public sealed record LibraryFile(string Path, string Sha256, long Bytes);
