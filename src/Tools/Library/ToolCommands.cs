/*
 * Picks a command by the first argument and returns the process exit code. The other commands get
 * the arguments after their name and parse them themselves, while "content" is parsed and run
 * here: options, then definitions, then the build, then packaging of the manifest the build
 * returns. For the code handled here, 2 means a bad command line, 1 a build that failed in a
 * foreseen way and 0 success.
 */
using System.Diagnostics;
using Tintaria.Engine;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library;

/// <summary>The tool's command line: content, validate, serve, track, capture and fuzz.</summary>
public static class ToolCommands
{
    const string Usage = """
        usage: tintaria-tools content [--out DIR] [--only DRAWING[,DRAWING…]]
               tintaria-tools validate [--library DIR]
               tintaria-tools serve [--port N] [--content DIR]
               tintaria-tools track --dataset NAME|FOLDER INPUT
               tintaria-tools capture --dataset NAME --drawing NAME [--root DATASETS] [--out DIR] [--no-light-correction] INPUT
               tintaria-tools fuzz [--library DIR] [--mutants N] [--seed N]
        """;

    public static int Run(string[] args)
    {
        // Both cases print the usage to standard output, but only an explicit request for help
        // counts as success; an empty command line gives 2.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        switch (args[0])
        {
            case "validate":
                return Validate.ValidateCommand.Run(args[1..]);
            case "serve":
                return Tintaria.Server.ServeCommand.Run(args[1..]);
            case "track":
                return Tintaria.Tracker.Cli.TrackCommand.Run(args[1..]);
            case "capture":
                return Capture.CaptureCommand.Run(args[1..]);
            case "fuzz":
                return Fuzz.FuzzCommand.Run(args[1..]);
        }
        if (args[0] != "content")
        {
            Console.Error.WriteLine($"unknown command {args[0]}\n{Usage}");
            return 2;
        }
        var options = new LibraryBuildOptions();
        // Starts at 1 to pass over the word "content". An option in last place has a null value,
        // fails its "when" guard and lands in the default branch as incomplete.
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value is not null:
                    options = options with { OutputFolder = value };
                    // Steps over the value just used, so that the loop does not read it as the
                    // next option.
                    i++;
                    break;
                case "--only" when value is not null:
                    // Blank pieces are dropped and the rest trimmed, so "kite, bus," gives "kite"
                    // and "bus". A repeated --only replaces the earlier list.
                    options = options with { Only = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option {args[i]}\n{Usage}");
                    return 2;
            }
        }
        try
        {
            var clock = Stopwatch.StartNew();
            var result = new LibraryBuilder(LibraryDefinitions.Load(), options).Build();
            // Needs the manifest, so it can run only after Build; its time is included in the
            // seconds logged below.
            Packaging.LibraryPackaging.Run(result.Manifest, options.OutputFolder);
            Log.Info($"Built the sample library in {options.OutputFolder}: {result.Written + result.Unchanged} files " +
                $"({result.Written} written, {result.Unchanged} unchanged) in {clock.Elapsed.TotalSeconds:0.0} s.");
            return 0;
        }
        catch (Exception e) when (e is DefinitionException or IOException or UnauthorizedAccessException or ToolFailedException)
        {
            Log.Error($"The sample library was not built: {e.Message}");
            return 1;
        }
    }
}
