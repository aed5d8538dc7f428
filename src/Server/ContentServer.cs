using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Net.Http.Headers;
using Tintaria.Engine;

namespace Tintaria.Server;

/// <summary>
/// Serves a content folder over HTTP (GET and HEAD) on Kestrel: Content-Length, ETag, conditional and Range
/// requests, content types by extension and the SHA-256 of every file in <see cref="ContentHeaders.Sha256"/>.
/// Binds to 127.0.0.1 unless told otherwise; port 0 picks a free port, read back from <see cref="BaseAddress"/>.
/// Every answered request is kept in <see cref="Requests"/> and logged as one line (a repeated HEAD only when its answer changes).
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    /// <summary>The methods HTTP defines; another is not implemented here (501), these are not allowed (405).</summary>
    static readonly HashSet<string> StandardMethods = ["GET", "HEAD", "POST", "PUT", "DELETE", "CONNECT", "OPTIONS", "TRACE", "PATCH"];

    readonly ContentRoot folder;
    readonly ContentHashes hashes = new();
    readonly IPAddress address;
    readonly int port;
    WebApplication? app;
    Uri? baseAddress;

    public ContentServer(string contentFolder, int port = 0, IPAddress? address = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        folder = new ContentRoot(contentFolder);
        this.port = port;
        this.address = address ?? IPAddress.Loopback;
    }

    /// <summary>The served folder (its real path).</summary>
    public string ContentFolder => folder.Root;

    /// <summary>Where the server listens, ending in "/"; only known once started.</summary>
    public Uri BaseAddress => baseAddress ?? throw new InvalidOperationException("The content server is not running.");

    public bool IsRunning => app is not null;

    public RequestLog Requests { get; } = new();

    /// <summary>The address of a file in the content folder, given its path relative to the folder.</summary>
    public Uri AddressOf(string relativePath) => new(BaseAddress, relativePath.TrimStart('/'));

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (app is not null)
        {
            return;
        }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder.Root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.Listen(address, port);
        });
        var built = builder.Build();
        built.Use(LogRequest);
        built.Use(GuardPath);
        built.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder.Root, ExclusionFilters.Sensitive),
            ContentTypeProvider = ContentTypes.Create(),
            ServeUnknownFileTypes = true,
            DefaultContentType = ContentTypes.Package,
        });
        built.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        try
        {
            await built.StartAsync(cancellationToken);
        }
        catch
        {
            await built.DisposeAsync();
            throw;
        }
        var bound = built.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        baseAddress = new Uri(bound.TrimEnd('/') + "/");
        app = built;
        Log.Info($"Content server: serving {folder.Root} at {baseAddress}");
    }

    public void Start() => StartAsync().GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        var running = app;
        if (running is null)
        {
            return;
        }
        app = null;
        baseAddress = null;
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            await running.StopAsync(grace.Token);
        }
        await running.DisposeAsync();
        Log.Info("Content server: stopped");
    }

    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public ValueTask DisposeAsync() => new(StopAsync());

    async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        var original = context.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
        var counter = new CountingStream(original.Stream);
        var counted = new StreamResponseBodyFeature(counter, original);
        context.Features.Set<IHttpResponseBodyFeature>(counted);
        try
        {
            await next(context);
            await counted.CompleteAsync();
        }
        finally
        {
            context.Features.Set(original);
            var record = new RequestRecord(context.Request.Method, RawPath(context), context.Response.StatusCode, counter.Count);
            Requests.Add(record);
            if (IsNews(record))
            {
                Log.Info($"Content server: {record}");
            }
        }
    }

    /// <summary>Last answer to a HEAD of each path: a client checking every few seconds whether the server is there
    /// gets one log line when the answer changes, not one per check.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> lastHead = new();

    bool IsNews(RequestRecord record)
    {
        if (!HttpMethods.IsHead(record.Method))
        {
            return true;
        }
        var before = lastHead.GetValueOrDefault(record.Path, -1);
        lastHead[record.Path] = record.Status;
        return before != record.Status;
    }

    Task GuardPath(HttpContext context, RequestDelegate next)
    {
        // Methods are case-sensitive: "get" is no GET but a method this server does not know.
        var method = context.Request.Method;
        if (method is not ("GET" or "HEAD"))
        {
            context.Response.StatusCode = StandardMethods.Contains(method) ? StatusCodes.Status405MethodNotAllowed : StatusCodes.Status501NotImplemented;
            context.Response.Headers.Allow = "GET, HEAD";
            return Task.CompletedTask;
        }
        // A range in a unit other than bytes is ignored: the whole file, 200.
        if (context.Request.Headers.Range is { Count: > 0 } range && !IsByteRange(range.ToString()))
        {
            context.Request.Headers.Remove(HeaderNames.Range);
        }
        var segments = ContentRoot.Segments(RawPath(context));
        if (segments is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Task.CompletedTask;
        }
        var file = folder.Resolve(segments);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        // The static file stage looks the file up again by this path, which is now known to stay inside.
        context.Request.Path = new PathString("/" + string.Join('/', segments));
        context.Response.Headers[ContentHeaders.Sha256] = hashes.Of(file);
        return next(context);
    }

    static bool IsByteRange(string range)
    {
        var equals = range.IndexOf('=');
        return equals > 0 && range.AsSpan(0, equals).Trim().Equals("bytes", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The request target's path as sent, still percent-encoded, without the query.</summary>
    static string RawPath(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "/";
        var query = raw.IndexOf('?');
        return query < 0 ? raw : raw[..query];
    }
}
