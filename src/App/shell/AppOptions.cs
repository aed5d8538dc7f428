/*
 * Turns the command-line arguments into one object of values that AppRunner reads during start-up.
 * Parse walks the arguments once from left to right, starting from the defaults written on the
 * properties, and a case that needs a value pulls the next argument through the local function
 * Value. Bad input throws ArgumentException with a message for the user, so a caller must catch it
 * to show it. The setters are private, so the values stay as they are once Parse returns.
 */
using System.Globalization;

namespace Lumo.Shell;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Parsing goes on after this flag, so a bad argument elsewhere on the line still throws even
    /// when help was asked for.
    /// </summary>
    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>Whether --size was given; without it the window opens at its size of the last run.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>
    /// Besides leaving out the window, this keeps AppRunner from opening a sound device and steps
    /// the world by 1/60 s even without --fixed-step.
    /// </summary>
    public bool Headless { get; private set; }

    public string? ScriptFile { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>The folder snapshots are written to, instead of the pictures folder's "RegionCapture".</summary>
    public string? PicturesDir { get; private set; }

    public string? CacheDir { get; private set; }

    /// <summary>Step the app by a fixed 1/60 s per frame (repeatable scripted runs).</summary>
    public bool FixedStep { get; private set; }

    /// <summary>
    /// Used when --size is absent and no size was saved by an earlier run; the usage text repeats
    /// 540x1170, so change both together.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 1170;

    /// <summary>Frames to run before quitting in headless mode without a script (0: until quit).</summary>
    public int Frames { get; private set; }

    public string? ContentUrl { get; private set; }

    /// <summary>The built content folder served on loopback when no content address is given.</summary>
    public string? LibraryDir { get; private set; }

    public string Camera { get; private set; } = "virtual";

    public string? PageFile { get; private set; }

    public bool Showcase { get; private set; }

    public bool DebugOverlay { get; private set; }

    public bool StillDesk { get; private set; }

    /// <summary>The recording's microphone: null for the system's, or "wav:FILE" to hear a WAV file as it.</summary>
    public string? Microphone { get; private set; }

    public const string Usage = """
        Tintaria: colour a page, see it come alive.

        usage: tintaria [options]

          --help                 show this text
          --version              show the app's version
          --headless             run without a window (no screenshots; use xvfb-run for those)
          --script FILE          play a scripted session (see README), then quit; a failed step exits with 1
          --data-dir DIR         keep settings, videos and logs in DIR (default: $XDG_DATA_HOME/tintaria)
          --cache-dir DIR        keep downloaded packages in DIR (default: $XDG_CACHE_HOME/tintaria)
          --pictures-dir DIR     write snapshots to DIR (default: the pictures folder's RegionCapture)
          --fixed-step           advance the app clock by 1/60 s per frame instead of the wall clock
          --size WxH             window size in pixels (default 540x1170, a portrait phone; scaled down to fit the screen)
          --frames N             in headless mode, quit after N frames
          --content-url URL      use the content server at URL instead of the built-in one
          --library DIR          serve the content folder DIR on loopback (default: the built library)
          --camera SOURCE        virtual (default), webcam:INDEX, video:FILE or picture:FILE
          --page FILE            the page the virtual camera films (a photo or scan of a coloured page)
          --showcase             open the engine showcase scene instead of the app
          --debug-overlay        show the tracker's overlay in the AR view from the start (F1 toggles it)
          --still-desk           the virtual camera holds the page still in good light (repeatable scripted sessions)
          --microphone wav:FILE  record a WAV file's sound, played in real time, as the microphone
        """;

    /// <summary>
    /// Throws ArgumentException on an unknown option, a missing or empty value, or a value its case
    /// refuses. Names are case-sensitive, and when an option is repeated the last value wins.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        // Value moves this same i past the argument it takes, so a value is not read again as an
        // option: in --frames 30 --headless, i goes from 0 to 1 inside the case and the loop
        // continues at 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // An empty value (an unset shell variable) would quietly mean the current folder or nothing at all.
            string Value() => i + 1 < args.Count
                ? args[++i] is { Length: > 0 } value ? value : throw new ArgumentException($"{arg} needs a value, not an empty text")
                : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--script":
                    o.ScriptFile = Value();
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--pictures-dir":
                    o.PicturesDir = Value();
                    break;
                case "--cache-dir":
                    o.CacheDir = Value();
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--size":
                    var size = Value().Split('x');
                    // The split needs a lower-case x and exactly two parts: 800x600 gives 800 and
                    // 600, while 800X600 or 800x600x2 throws.
                    if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var h) || w < 100 || h < 100)
                    {
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, each at least 100");
                    }
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--frames":
                    // Zero passes and means no limit, as in RunHeadless; a negative number or one
                    // too large for an int throws.
                    o.Frames = int.TryParse(Value(), CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ArgumentException("--frames takes a whole number");
                    break;
                case "--content-url":
                    // Uri.ToString gives a bare host a closing slash, which is cut because the
                    // addresses in AppSettings are built by adding paths that begin with one.
                    o.ContentUrl = Uri.TryCreate(Value(), UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https")
                        ? uri.ToString().TrimEnd('/') : throw new ArgumentException("--content-url takes an http or https address");
                    break;
                case "--library":
                    o.LibraryDir = Value();
                    break;
                case "--camera":
                    o.Camera = Value();
                    break;
                case "--page":
                    o.PageFile = Value();
                    break;
                case "--showcase":
                    o.Showcase = true;
                    break;
                case "--debug-overlay":
                    o.DebugOverlay = true;
                    break;
                case "--still-desk":
                    o.StillDesk = true;
                    break;
                case "--microphone":
                    // The prefix must be lower-case wav: with at least one character after it,
                    // hence a length above 4; the prefix stays in the stored text.
                    o.Microphone = Value() is { } source && source.StartsWith("wav:", StringComparison.Ordinal) && source.Length > 4
                        ? source : throw new ArgumentException("--microphone takes wav:FILE");
                    break;
                default:
                    throw new ArgumentException($"unknown option {arg} (see --help)");
            }
        }
        // Taken from the argument's presence and not from the numbers, because --size 540x1170
        // equals the defaults yet must still win over the size saved by the last run.
        o.SizeGiven = args.Contains("--size");
        return o;
    }
}
