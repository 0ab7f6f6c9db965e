using Sdk.Support;

namespace Kestrel.Services;

/// <summary>Runtime permissions for the game code: asks for a permission only when it is not granted yet. Main
/// thread.</summary>
public static class PermissionMgr
{
    /// <summary>Asks the user for the permission named <paramref name="type"/> unless it is already granted.</summary>
    public static void Get(string type)
    {
        if (!Permission.HasUserAuthorizedPermission(type)) Permission.RequestUserPermission(type);
    }

    /// <summary>Whether the permission named <paramref name="type"/> is granted.</summary>
    public static bool IsHavePermission(string type) => Permission.HasUserAuthorizedPermission(type);
}
