using System.Text.RegularExpressions;

namespace Tintaria.Engine;

/// <summary>
/// The app's log: plain text lines at three levels. Colour tags such as "&lt;color=yellow&gt;" stay part of the
/// message; the console shows them as terminal colours, the log file leaves them out.
/// Safe to call from any thread.
/// </summary>
public static partial class Log
{
    static readonly object Gate = new();
    static LogFile? file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>
    /// Adds a sink that hears every line (on the thread that logged it); with <paramref name="owner"/> it is removed
    /// when the owner is destroyed, so a component's or scene's sink does not outlive it.
    /// </summary>
    public static Registration Listen(Action<LogLevel, string> sink, EngineObject? owner = null)
    {
        MessageLogged += sink;
        var registration = new Registration(() => MessageLogged -= sink);
        owner?.Own(registration);
        return registration;
    }

    /// <summary>When false, nothing is written to the console (tests keep their output clean).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}");

    /// <summary>Starts writing to a rolling log file in <paramref name="folder"/>.</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            file?.Dispose();
            try
            {
                file = new LogFile(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"warning: cannot write the log file in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (ToConsole)
            {
                WriteConsole(level, message);
            }
            // The tags are the console's: the file is read as plain text.
            file?.Append(level, StripTags(message));
        }
        MessageLogged?.Invoke(level, message);
    }

    static void WriteConsole(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "\e[33mwarning:\e[0m ",
            LogLevel.Error => "\e[31merror:\e[0m ",
            _ => "",
        };
        var text = Console.IsErrorRedirected ? StripTags(message) : ToAnsi(message);
        Console.Error.WriteLine(prefix + text);
    }

    /// <summary>The message with its colour tags removed.</summary>
    public static string StripTags(string message) => ColorTag().Replace(message, "");

    static string ToAnsi(string message) => ColorTag().Replace(message, m =>
    {
        if (m.Value.StartsWith("</", StringComparison.Ordinal))
        {
            return "\e[0m";
        }
        return m.Groups[1].Value.ToLowerInvariant() switch
        {
            "red" => "\e[31m",
            "green" => "\e[32m",
            "yellow" => "\e[33m",
            "blue" => "\e[34m",
            "magenta" => "\e[35m",
            "cyan" => "\e[36m",
            _ => "\e[1m",
        };
    });

    [GeneratedRegex("</?color(?:=([#\\w]+))?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTag();
}
