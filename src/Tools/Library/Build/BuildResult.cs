namespace Tintaria.Tools.Library.Build;

/// <summary>The outcome of a content build: its manifest, and how many files were written or found unchanged.</summary>
public sealed record BuildResult(LibraryManifest Manifest, int Written, int Unchanged);
