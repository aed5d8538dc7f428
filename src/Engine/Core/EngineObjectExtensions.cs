using System.Diagnostics.CodeAnalysis;

namespace Tintaria.Engine;

public static class EngineObjectExtensions
{
    /// <summary>The liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;
}
