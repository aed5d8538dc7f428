using System.Globalization;
using Tintaria.Host;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// `tintaria-tools fuzz [--library DIR] [--mutants N] [--seed N]`: damages the built library's inputs and feeds
/// them to the app's readers; exits 0 when every mutant was read or refused cleanly, 1 when some reader faulted.
/// </summary>
public static class FuzzCommand
{
    const string Usage = "usage: tintaria-tools fuzz [--library DIR] [--mutants N] [--seed N]";

    public static int Run(string[] args)
    {
        var library = "library";
        var mutants = 20_000;
        var seed = Random.Shared.Next();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--library" when value is not null:
                    library = value;
                    break;
                case "--mutants" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out mutants) && mutants > 0:
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option {args[i]}\n{Usage}");
                    return 2;
            }
            i++;
        }
        HostAssetCodecs.Register();
        var work = Directory.CreateTempSubdirectory("tintaria-fuzz-").FullName;
        try
        {
            // Three fifths to the packages, whose damage has the most places to go.
            var (targets, counts) = FuzzTargets.Of(LibraryFolders.Under(library), work, mutants * 3 / 5, mutants - mutants * 3 / 5);
            Console.WriteLine($"fuzz: seed {seed}, {mutants} mutants over {targets.Count} inputs of {library}");
            var report = Fuzzer.Run(targets, counts, seed, Console.WriteLine);
            Console.WriteLine(report);
            return report.Faults.Count == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Console.Error.WriteLine($"fuzz: {e.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
