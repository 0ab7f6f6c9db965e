using System.Globalization;

namespace Player.Settings;

/// <summary>The player's command line: <c>[--settings FILE] [--headless] [--language en|zh] [--frames N] [--screenshot FILE] [--report-touchables] [--gallery FOLDER]</c>.</summary>
public sealed class CommandLine
{
    public string SettingsFile { get; private init; } = Path.Combine(AppContext.BaseDirectory, PlayerSettings.DefaultFileName);

    public bool Headless { get; private init; }

    /// <summary>The UI culture the player runs in (en-US or zh-CN), in place of the system's and the settings'
    /// <c>systemLanguage</c>; null keeps those.</summary>
    public CultureInfo? Language { get; private init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; private init; }

    /// <summary>Save the last frame as a PNG file here before stopping.</summary>
    public string? Screenshot { get; private init; }

    /// <summary>Development mode only: log where each named UI object can be touched, for tests that click in the window.</summary>
    public bool ReportTouchables { get; private init; }

    /// <summary>Development mode only: show every launcher window in turn, save each as a PNG file in this folder, then quit.</summary>
    public string? GalleryFolder { get; private init; }

    public const string Usage = "usage: kestrel-player [--settings FILE] [--headless] [--language en|zh] [--frames N] [--screenshot FILE.png] [--report-touchables] [--gallery FOLDER]";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var settings = Path.Combine(AppContext.BaseDirectory, PlayerSettings.DefaultFileName);
        var headless = false;
        CultureInfo? language = null;
        int? frames = null;
        string? screenshot = null;
        var reportTouchables = false;
        string? gallery = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--settings":
                    settings = Resolve(Value(args, ref i));
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--language":
                    language = Value(args, ref i) switch
                    {
                        "en" => CultureInfo.GetCultureInfo("en-US"),
                        "zh" => CultureInfo.GetCultureInfo("zh-CN"),
                        var other => throw new ArgumentException($"--language takes en or zh, not '{other}'."),
                    };
                    break;
                case "--frames":
                    var text = Value(args, ref i);
                    if (!int.TryParse(text, out var count) || count <= 0)
                        throw new ArgumentException($"--frames needs a positive number, not '{text}'.");
                    frames = count;
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i);
                    break;
                case "--report-touchables":
                    reportTouchables = true;
                    break;
                case "--gallery":
                    gallery = Value(args, ref i);
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'. {Usage}");
            }
        }
        return new CommandLine { SettingsFile = settings, Headless = headless, Language = language, Frames = frames, Screenshot = screenshot, ReportTouchables = reportTouchables, GalleryFolder = gallery };
    }

    /// <summary>A relative settings file that is not in the working folder is looked for next to the executable,
    /// where the shipped ones (player.json, facets-demo.json, services-demo.json) lie.</summary>
    private static string Resolve(string file)
    {
        if (Path.IsPathRooted(file) || File.Exists(file)) return file;
        var shipped = Path.Combine(AppContext.BaseDirectory, file);
        return File.Exists(shipped) ? shipped : file;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value. {Usage}");
        return args[++i];
    }
}
