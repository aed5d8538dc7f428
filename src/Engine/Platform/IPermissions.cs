namespace Tintaria.Engine;

/// <summary>The operating system's runtime permissions, by name.</summary>
public interface IPermissions
{
    bool HasPermission(string permission);

    /// <summary>Asks the user (or the system) for the permission; the answer shows in later checks.</summary>
    void Request(string permission);
}
