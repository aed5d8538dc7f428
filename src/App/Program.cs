/*
 * Maps the command line to an exit code: 2 for rejected arguments or page file, 0 for help or
 * version, otherwise what the app run returns.
 */
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"tintaria: {e.Message}");
            return 2;
        }
        // Help wins over version, and both return before a bad page file could end the start.
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"tintaria {DeviceInfo.APP_VERSION}");
            return 0;
        }
        // Without a page file the check is skipped; a null problem lets the run begin.
        if (options.PageFile is { } page && PageFile.Problem(page) is { } problem)
        {
            Console.Error.WriteLine($"tintaria: --page {page}: {problem}");
            return 2;
        }
        return new AppRunner(options).Run();
    }
}
