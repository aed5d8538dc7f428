/*
 * Parses the arguments, starts a ContentServer and blocks the calling thread until a signal
 * handler sets the stop event, then shuts the server down. Run returns the exit code: 0 after a
 * requested stop, 1 when the server cannot start, 2 for bad arguments.
 */
using System.Net;
using System.Runtime.InteropServices;
using Tintaria.Engine;

namespace Tintaria.Server;

/// <summary>
/// `make serve`: runs the content server in the foreground until Ctrl-C (or SIGTERM).
/// Arguments: --content FOLDER (default "content"), --port N (default 8080), --host ADDRESS (default 127.0.0.1).
/// </summary>
public static class ServeCommand
{
    public const int DefaultPort = 8080;

    public static int Run(string[] args)
    {
        var content = "content";
        var port = DefaultPort;
        var host = IPAddress.Loopback;
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so a trailing "--port" fails its guard and ends in the
            // default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                // Port 0 is accepted and lets the system pick a free one; 70000 fails the range
                // test and is reported as an incomplete "--port".
                case "--port" when value is not null && int.TryParse(value, out var parsed) && parsed is >= 0 and <= IPEndPoint.MaxPort:
                    port = parsed;
                    i++;
                    break;
                case "--host" when value is not null && IPAddress.TryParse(value, out var parsedHost):
                    host = parsedHost;
                    i++;
                    break;
                default:
                    Log.Error($"serve: unknown or incomplete argument \"{args[i]}\" (use --content FOLDER --port N --host ADDRESS)");
                    return 2;
            }
        }

        ContentServer server;
        try
        {
            // A missing folder throws DirectoryNotFoundException, which is an IOException and so
            // gives exit code 1.
            server = new ContentServer(content, port, host);
            server.Start();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Exception(e, "serve: cannot start the content server");
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without Cancel the runtime would end the process at once, and Run would not get to
            // server.Stop.
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        Log.Info($"serve: {server.ContentFolder} at {server.BaseAddress} (Ctrl-C to stop)");
        stop.Wait();
        server.Stop();
        return 0;
    }
}
