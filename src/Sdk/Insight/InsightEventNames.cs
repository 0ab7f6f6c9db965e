namespace Sdk.Insight;

/// <summary>Names of the events the client tracks by itself, and the property keys they carry.</summary>
public static class InsightEventNames
{
    public const string AppInstall = "app_install";
    public const string AppStart = "app_start";
    public const string AppEnd = "app_end";
    public const string AppCrash = "app_crash";
    public const string AppSceneLoad = "app_scene_load";
    public const string AppSceneUnload = "app_scene_unload";

    /// <summary>Seconds since automatic tracking started, on "app_end".</summary>
    public const string DurationProperty = "duration";

    /// <summary>The exception's type, message and stack, on "app_crash".</summary>
    public const string ReasonProperty = "crash_reason";

    /// <summary>The scene's name, on the scene events.</summary>
    public const string SceneNameProperty = "scene_name";
}
