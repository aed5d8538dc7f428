namespace Tintaria.Content.Net;

/// <summary>
/// A download that ends as a file: the body goes to a temporary file beside the destination, is checked (size,
/// hash, and the caller's check of the whole file), flushed to disk (unless told not to) and renamed onto the
/// destination in one step. Whatever goes wrong, the destination is untouched and the temporary file is removed;
/// temporary files left by a run that was killed are removed by the next download beside them.
/// </summary>
static class FileDownload
{
    const string TemporarySuffix = ".part";

    static readonly object Gate = new();
    static readonly HashSet<string> Live = [];

    /// <param name="check">Null when the finished file at the given path is sound; otherwise what is wrong with it.</param>
    public static async Task<long> Run(WebTransfer request, WebOptions options, string destination, bool flushToDisk = true, Func<string, string?>? check = null)
    {
        var temporary = AtomicFile.TemporaryBeside(destination);
        lock (Gate)
        {
            RemoveStaleLocked(Path.GetDirectoryName(temporary)!, "." + Path.GetFileName(destination) + ".*" + TemporarySuffix);
            Live.Add(temporary);
        }
        try
        {
            var (body, sink) = await HttpFetch.Get(request, options, long.MaxValue, () => Open(options, temporary, flushToDisk));
            await using (sink)
            {
                await Complete(sink);
            }
            if (check?.Invoke(temporary) is { } problem)
            {
                throw new WebFailure($"Damaged download ({problem}; {body.Length} bytes received): {request.Url}", retryable: false, TransferFault.Damaged);
            }
            File.Move(temporary, destination, overwrite: true);
            return body.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw WebFailure.Storage($"Cannot store the download at {destination}", e);
        }
        finally
        {
            AtomicFile.DeleteQuietly(temporary);
            lock (Gate)
            {
                Live.Remove(temporary);
            }
        }
    }

    /// <summary>Removes the temporary files in <paramref name="folder"/> that no download of this run is writing.</summary>
    public static void RemoveStale(string folder)
    {
        lock (Gate)
        {
            RemoveStaleLocked(folder, "*" + TemporarySuffix);
        }
    }

    static void RemoveStaleLocked(string folder, string pattern)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder, pattern))
        {
            if (!Live.Contains(file))
            {
                AtomicFile.DeleteQuietly(file);
            }
        }
    }

    static Stream Open(WebOptions options, string path, bool flushToDisk)
    {
        try
        {
            return options.OpenFile?.Invoke(path) ?? new FileSink(path, flushToDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw WebFailure.Storage($"Cannot write {path}", e);
        }
    }

    static Task Complete(Stream sink) => sink is FileSink file ? file.CompleteAsync() : sink.FlushAsync();
}
