namespace Sdk.Insight;

/// <summary>The events the client tracks by itself once switched on; <see cref="All"/> is 243.</summary>
[Flags]
public enum InsightAutoTrack
{
    None = 0,

    /// <summary>"app_start" when automatic tracking is switched on.</summary>
    AppStart = 1,

    /// <summary>"app_end" with the seconds played when the application quits.</summary>
    AppEnd = 2,

    /// <summary>"app_crash" with the exception when one goes unhandled.</summary>
    AppCrash = 16,

    /// <summary>"app_install", once per installation (per persistent data folder).</summary>
    AppInstall = 32,

    /// <summary>"app_scene_load" with the scene's name.</summary>
    AppSceneLoad = 64,

    /// <summary>"app_scene_unload" with the scene's name.</summary>
    AppSceneUnload = 128,

    All = AppStart | AppEnd | AppCrash | AppInstall | AppSceneLoad | AppSceneUnload,
}
