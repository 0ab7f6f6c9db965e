using Engine;
using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>
/// Where the launcher windows take their launcher texts and put the exit time-scale factor. The start-up points these
/// at the launcher text table and the time-scale service; until then a small built-in table and the engine time scale
/// stand in. Main thread only.
/// </summary>
public static class WindowLinks
{
    private static readonly Dictionary<int, (string zh, string en)> BuiltInTexts = new()
    {
        [1] = ("提示", "Notice"),
        [3] = ("确定", "OK"),
        [4] = ("退出", "Quit"),
        [15] = ("重试", "Retry"),
        [30] = ("取消", "Cancel"),
        [32] = ("未能获取服务器信息，请检查网络后重试。", "Could not reach the server. Please check your connection and try again."),
        [33] = ("发现新版本，请更新游戏后再进入。", "A new version is available. Please update the game to continue."),
    };

    /// <summary>Launcher text by id; an unknown id gives an empty text.</summary>
    public static Func<int, string> text = BuiltInText;

    /// <summary>Sets the exit factor of the time scale (0 pauses the game behind the exit confirmation, 1 releases it).</summary>
    public static Action<float> setExitTimeScale = factor => Time.TimeScale = factor;

    /// <summary>Puts both links back to their built-in stand-ins (tests, a new first scene).</summary>
    public static void Reset()
    {
        text = BuiltInText;
        setExitTimeScale = factor => Time.TimeScale = factor;
    }

    private static string BuiltInText(int id) =>
        BuiltInTexts.TryGetValue(id, out var pair) ? (UIPackage.branch == "en" ? pair.en : pair.zh) : "";
}
