using Kestrel.Settings;

namespace Kestrel.Server;

/// <summary>The game server's address and command key, as the build settings give them.</summary>
public static class HttpHostOut
{
    /// <summary>Base address of the game server endpoint, without a trailing slash; routes are appended unchanged.</summary>
    public static string HOST => BuildSettings.Current.GameServerAddress;

    /// <summary>The command key shared with the game server.</summary>
    public static string EncryptCode => BuildSettings.Current.CommandKey;
}
