namespace Tintaria.Engine;

/// <summary>The store file is not a database, fails its integrity check or does not hold the store's table.</summary>
sealed class DamagedStoreException : Exception
{
    public DamagedStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
