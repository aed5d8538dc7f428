/*
 * Sets the letter LogFile stamps on a line: W, E or otherwise I.
 */
namespace Tintaria.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
