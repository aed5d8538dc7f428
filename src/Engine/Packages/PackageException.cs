namespace Tintaria.Engine;

/// <summary>
/// A content package that cannot be written, opened or read: a damaged or foreign file, a newer format, an
/// unknown type, a missing asset or a broken reference. The message names the package, the asset and the field.
/// </summary>
public sealed class PackageException : Exception
{
    public PackageException(string message)
        : base(message)
    {
    }

    public PackageException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
