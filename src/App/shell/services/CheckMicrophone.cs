/*
 * Walks the permission list in one routine begun by Start, requesting each permission not yet held
 * and checking it every frame until it is granted.
 */
using System.Collections;
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>Asks for the runtime permissions one by one; a denied one holds back the ones after it.</summary>
public sealed class CheckMicrophone : Behaviour
{
    /// <summary>
    /// Array order is asking order: until Camera is granted, neither storage permission is
    /// requested.
    /// </summary>
    public static readonly string[] Permissions = [DesktopPermissions.Camera, DesktopPermissions.WriteStorage, DesktopPermissions.ReadStorage];

    protected override void Start() => StartRoutine(AskAll());

    IEnumerator AskAll()
    {
        foreach (var permission in Permissions)
        {
            // Keeps the per-frame loop from repeating the request while the answer is pending or
            // after a denial.
            var requested = false;
            while (true)
            {
                var granted = Platform.Permissions.HasPermission(permission);
                if (!granted && !requested)
                {
                    Platform.Permissions.Request(permission);
                    requested = true;
                }
                if (granted)
                {
                    break;
                }
                yield return Wait.EndOfFrame;
            }
        }
    }
}
