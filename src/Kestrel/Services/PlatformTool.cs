using Engine;

namespace Kestrel.Services;

/// <summary>Platform constants the game code asks for. Thread-safe.</summary>
public static class PlatformTool
{
    /// <summary>The game's time-zone offset: eight hours east, whatever the machine's zone, so clocks shown match the
    /// game servers'.</summary>
    public const int SecondsFromGmt = 8 * 60 * 60;

    /// <summary>The platform the player runs as (Android on a device, the desktop platform here).</summary>
    public static RuntimePlatform GetPlatform() => Application.Platform;

    /// <summary>Always <see cref="SecondsFromGmt"/>.</summary>
    public static int GetSecondsFromGMT() => SecondsFromGmt;

    /// <summary>Always null: a player has no editor address list.</summary>
    public static List<string>? GetEditorUrls() => null;

    /// <summary>Does nothing outside iOS; screenshots reach the gallery through the media scanner.</summary>
    public static void iosSaveImageToPhotosAlbum(string readAddr)
    {
    }
}
