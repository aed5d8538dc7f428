using Tintaria.Server;
using Tintaria.Tests;

namespace Tintaria.Content.Tests.Fixtures;

/// <summary>
/// A content server on loopback (free port) over a temporary content folder, plus a cache folder beside it.
/// Layout: root/content (served), root/cache (for the package cache), root/data.
/// </summary>
sealed class ServedContent : IAsyncDisposable
{
    readonly TempFolder root = new();

    ServedContent()
    {
        Content = root.Sub("content");
        Cache = Path.Join(root.Path, "cache");
        Data = Path.Join(root.Path, "data");
        Server = new ContentServer(Content);
    }

    public TempFolder Root => root;

    public string Content { get; }

    public string Cache { get; }

    public string Data { get; }

    public ContentServer Server { get; }

    public static async Task<ServedContent> StartAsync()
    {
        Engine.Log.ToConsole = false;
        var served = new ServedContent();
        await served.Server.StartAsync();
        return served;
    }

    /// <summary>Writes a file of random bytes into the content folder and returns its bytes.</summary>
    public byte[] AddFile(string relativePath, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        AddFile(relativePath, bytes);
        return bytes;
    }

    /// <summary>Writes a content package of about <paramref name="payload"/> bytes into the content folder and returns its bytes.</summary>
    public byte[] AddPackage(string relativePath, int payload, int seed = 1)
    {
        var bytes = TestFiles.Package(payload, seed);
        AddFile(relativePath, bytes);
        return bytes;
    }

    public void AddFile(string relativePath, byte[] bytes)
    {
        var path = Path.Join(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string Url(string relativePath) => Server.AddressOf(relativePath).ToString();

    public int RequestsFor(string path) => Server.Requests.CountFor(path);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        root.Dispose();
    }
}
