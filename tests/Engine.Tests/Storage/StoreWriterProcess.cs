using System.Diagnostics;

namespace Tintaria.Engine.Tests.Storage;

/// <summary>
/// One run of the StoreWriter tool (tests/Support/StoreWriter), started as a real child process, with the values
/// it acknowledged on standard output.
/// </summary>
sealed class StoreWriterProcess : IDisposable
{
    readonly Process process;
    readonly Dictionary<string, int> acknowledged;
    readonly List<string> errors = [];
    readonly ManualResetEventSlim firstAck = new();

    public StoreWriterProcess(string folder, IReadOnlyDictionary<string, int> start)
    {
        acknowledged = new Dictionary<string, int>(start);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterPath.Value);
        info.ArgumentList.Add(folder);
        foreach (var key in start.Keys)
        {
            info.ArgumentList.Add(key);
        }
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Acknowledge(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static readonly Lazy<string> WriterPath = new(FindWriter);

    /// <summary>Waits until the writer has committed its first value; false if it exited first.</summary>
    public bool WaitForFirstWrite()
    {
        while (!firstAck.Wait(50))
        {
            if (process.HasExited)
            {
                process.WaitForExit();
                return firstAck.IsSet;
            }
        }
        return true;
    }

    /// <summary>Kills the writer and gives, per key, the last value it reported as committed.</summary>
    public IReadOnlyDictionary<string, int> Kill()
    {
        process.Kill();
        process.WaitForExit();
        lock (acknowledged)
        {
            return new Dictionary<string, int>(acknowledged);
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return string.Join('\n', errors);
            }
        }
    }

    // Lines read "<key> <value> ok"; one cut short by the kill lacks its "ok" and acknowledges nothing.
    void Acknowledge(string? line)
    {
        var parts = line?.Split(' ');
        if (parts is not [var key, var text, "ok"] || !int.TryParse(text, out var value))
        {
            return;
        }
        lock (acknowledged)
        {
            acknowledged[key] = value;
        }
        firstAck.Set();
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    // The writer is built next to this test assembly, by the test project's reference to it: in the artifacts
    // layout (<root>/bin/<project>/<pivot>/) or in the per-project layout (<project>/bin/<config>/<tfm>/).
    static string FindWriter()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var candidates = new List<string>();
        if (here.Parent?.Parent is { } bin)
        {
            candidates.Add(Path.Combine(bin.FullName, "StoreWriter", here.Name, "StoreWriter.dll"));
        }
        if (here.Parent?.Parent?.Parent?.Parent is { } tests && here.Parent is { } config)
        {
            candidates.Add(Path.Combine(tests.FullName, "Support", "StoreWriter", "bin", config.Name, here.Name, "StoreWriter.dll"));
        }
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException("StoreWriter.dll is not built; looked in: " + string.Join(", ", candidates));
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        firstAck.Dispose();
    }
}
