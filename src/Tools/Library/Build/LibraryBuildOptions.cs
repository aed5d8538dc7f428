namespace Tintaria.Tools.Library.Build;

/// <summary>Where to build the library, and optionally only some drawings (a quick partial build: their books'
/// covers, titles and PDFs, their pages, pictures, coloured samples, videos and sounds, plus the music).</summary>
public sealed record LibraryBuildOptions
{
    public string OutputFolder { get; init; } = "library";

    /// <summary>Drawing names to build; null builds every drawing.</summary>
    public IReadOnlyList<string>? Only { get; init; }

    /// <summary>Frames per background video (24 fps); 96 gives four-second loops.</summary>
    public int VideoFrames { get; init; } = 96;

    public int Parallelism { get; init; } = Environment.ProcessorCount;
}
