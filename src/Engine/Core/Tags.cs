/*
 * Names tags as compile-time constants, so assemblies using them need rebuilding after a change.
 */
namespace Tintaria.Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
