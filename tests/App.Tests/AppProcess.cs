using System.Diagnostics;

namespace Lumo.Tests;

/// <summary>Runs the app as its own process, the way a user or a script starts it.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] args) => RunIn(null, timeout, args);

    /// <summary>Runs the app with <paramref name="workingDirectory"/> as its current folder.</summary>
    public static Result RunIn(string? workingDirectory, TimeSpan timeout, params string[] args) => Start(workingDirectory, null, timeout, args);

    /// <summary>Runs the app with these environment variables set (a home folder of the test's own, say).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args) =>
        Start(null, environment, timeout, args);

    /// <summary>Runs the app in <paramref name="workingDirectory"/> with extra environment variables.</summary>
    public static Result RunWith(string? workingDirectory, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, params string[] args) =>
        Start(workingDirectory, environment, timeout, args);

    static Result Start(string? workingDirectory, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "tintaria.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }
        start.ArgumentList.Add(app);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not end within {timeout}: {stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The source tree the tests were built from (it holds the demo scripts and the built library).</summary>
    public static string RepositoryRoot => FindRoot();

    // The build output may live outside the tree (an artifacts folder); this file's own path does not.
    static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintaria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The source tree of the tests was not found.");
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
