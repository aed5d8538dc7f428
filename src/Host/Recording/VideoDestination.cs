using System.Globalization;

namespace Tintaria.Host.Recording;

/// <summary>
/// The file of one recording: written under a hidden temporary name in the videos folder and given its real,
/// non-colliding name only once complete, so no half-written file ever looks like a finished video. The folder
/// is made when the recording starts writing and removed again if it stays empty after a failure.
/// </summary>
public sealed class VideoDestination
{
    const string TempSuffix = ".mp4.part";
    readonly bool madeFolder;

    public VideoDestination(string folder)
    {
        Folder = Path.GetFullPath(folder);
        madeFolder = !Directory.Exists(Folder);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The videos folder {Folder} cannot be made: {e.Message}", RecordingFault.Failed);
        }
        TempPath = Path.Combine(Folder, $".recording-{Guid.NewGuid():N}{TempSuffix}");
    }

    public string Folder { get; }

    /// <summary>Where the encoder writes until the file is complete.</summary>
    public string TempPath { get; }

    /// <summary>Gives the complete file its name ("Tintaria_" + local date and time, numbered on a clash) and returns its full path.</summary>
    public string Commit(DateTime now)
    {
        var stem = "Tintaria_" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(Folder, (n == 1 ? stem : $"{stem}_{n}") + ".mp4");
            if (File.Exists(path))
            {
                continue;
            }
            try
            {
                File.Move(TempPath, path, overwrite: false);
                return path;
            }
            catch (IOException) when (File.Exists(path) && File.Exists(TempPath))
            {
                // Another recording took the name between the check and the move.
            }
        }
    }

    /// <summary>Removes the unfinished file, and the folder when this recording made it and it is left empty.</summary>
    public void Discard()
    {
        try
        {
            File.Delete(TempPath);
            if (madeFolder && !Directory.EnumerateFileSystemEntries(Folder).Any())
            {
                Directory.Delete(Folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The unfinished recording {TempPath} could not be removed: {e.Message}");
        }
    }
}
