using System.Globalization;

namespace Tintaria.Host.Recording;

/// <summary>
/// The file of one recording: written under a hidden temporary name in the videos folder and given its real,
/// non-colliding name only once complete, so no half-written file ever looks like a finished video. The folder
/// is made when the recording starts writing and removed again if it stays empty after a failure. Unfinished
/// files that a killed run left behind are swept away when a recording starts.
/// </summary>
public sealed class VideoDestination
{
    const string TempPrefix = ".recording-";
    const string TempSuffix = ".mp4.part";

    /// <summary>An unfinished file untouched this long is no one's: a recording writes to its file all the time.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>The unfinished files of this process's recordings, which the sweep leaves alone.</summary>
    static readonly HashSet<string> Open = [];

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
        TempPath = Path.Combine(Folder, $"{TempPrefix}{Guid.NewGuid():N}{TempSuffix}");
        lock (Open)
        {
            SweepStale();
            Open.Add(TempPath);
        }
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
                Close();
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
        Close();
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

    void Close()
    {
        lock (Open)
        {
            Open.Remove(TempPath);
        }
    }

    /// <summary>
    /// Removes the unfinished files in the folder that no recording of this process owns and that nothing has
    /// written for <see cref="StaleAfter"/>: left by a run that was killed before it could finish or remove them.
    /// </summary>
    void SweepStale()
    {
        string[] unfinished;
        try
        {
            unfinished = Directory.GetFiles(Folder, TempPrefix + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The videos folder {Folder} could not be searched for unfinished recordings: {e.Message}");
            return;
        }
        foreach (var path in unfinished)
        {
            try
            {
                var age = DateTime.UtcNow - File.GetLastWriteTimeUtc(path);
                if (Open.Contains(path) || age < StaleAfter)
                {
                    continue;
                }
                File.Delete(path);
                Engine.Log.Info($"Removed an unfinished recording left by an earlier run: {path} (last written {age.TotalMinutes:0} min ago)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"The unfinished recording {path} could not be removed: {e.Message}");
            }
        }
    }
}
