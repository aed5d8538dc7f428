namespace Tintaria.Engine;

/// <summary>What a codec may ask of the package being written.</summary>
public interface IPackageWriteContext
{
    string PackageName { get; }

    /// <summary>The name under which the package holds <paramref name="asset"/>, or null when it does not hold it.</summary>
    string? NameOf(Asset asset);
}
