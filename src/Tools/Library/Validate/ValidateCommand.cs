using Tintaria.Engine;

namespace Tintaria.Tools.Library.Validate;

/// <summary>`tintaria-tools validate [--library DIR]`: exits 0 when the library at DIR (content/ and datasets/) is
/// sound, 1 with one line per problem (rule, record, what is wrong) when it is not, 2 for a bad command line.</summary>
public static class ValidateCommand
{
    const string Usage = "usage: tintaria-tools validate [--library DIR]";

    public static int Run(string[] args)
    {
        var library = "library";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--library" && i + 1 < args.Length)
            {
                library = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"unknown or incomplete option {args[i]}\n{Usage}");
                return 2;
            }
        }
        var problems = LibraryValidator.Validate(LibraryFolders.Under(library));
        foreach (var problem in problems)
        {
            Log.Error(problem.ToString());
        }
        if (problems.Count > 0)
        {
            Log.Error($"The library at {library} breaks {problems.Count} rule(s).");
            return 1;
        }
        Log.Info($"The library at {library} is valid.");
        return 0;
    }
}
