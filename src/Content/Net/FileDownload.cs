namespace Tintaria.Content.Net;

/// <summary>
/// A download that ends as a file: the body goes to a temporary file, is checked (size, hash), flushed to disk
/// (unless told not to) and renamed onto the destination in one step. Whatever goes wrong, the destination is untouched and the
/// temporary file is removed.
/// </summary>
static class FileDownload
{
    public static async Task<long> Run(WebTransfer request, WebOptions options, string temporary, string destination, bool flushToDisk = true)
    {
        try
        {
            var (body, sink) = await HttpFetch.Get(request, options, long.MaxValue, () => Create(temporary, flushToDisk));
            await using (sink)
            {
                await ((FileSink)sink).CompleteAsync();
            }
            File.Move(temporary, destination, overwrite: true);
            return body.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WebFailure($"Cannot store the download at {destination}: {e.Message}", retryable: false);
        }
        finally
        {
            AtomicFile.DeleteQuietly(temporary);
        }
    }

    static FileSink Create(string path, bool flushToDisk)
    {
        try
        {
            return new FileSink(path, flushToDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WebFailure($"Cannot write {path}: {e.Message}", retryable: false);
        }
    }
}
