namespace Tintaria.Engine;

/// <summary>
/// Anything the engine can destroy: scene objects, components and assets. A destroyed object stays a valid
/// C# reference but counts as absent: test with <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
