namespace Tintaria.Engine;

/// <summary>What a codec may ask of the package being read.</summary>
public interface IPackageReadContext
{
    string PackageName { get; }

    /// <summary>Another asset of the package, decoded (once) as needed. Throws <see cref="PackageException"/> when
    /// the package has no asset of that name, it is not a <paramref name="expected"/>, or it cannot be read.</summary>
    Asset LoadAsset(string name, Type expected);
}
