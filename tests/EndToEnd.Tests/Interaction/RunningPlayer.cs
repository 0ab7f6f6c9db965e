using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Interaction;

/// <summary>
/// The real player running in its own process with <c>--report-touchables</c>, for tests that drive it while it runs:
/// wait for its log lines, click its named UI objects with the X pointer, wait for it to stop. Disposing kills a
/// player that is still running. One test thread at a time; output is gathered on background threads.
/// </summary>
public sealed partial class RunningPlayer : IDisposable
{
    /// <summary>How long a wait for a line or for the exit lasts before the test fails with the output so far.</summary>
    public static readonly TimeSpan WaitTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly XTestPointer _pointer;
    private const int OutputStreams = 2;
    private const int SignalTerminate = 15;
    private const ulong ScreenshotKeySymbol = 0xFFC9;

    private readonly List<string> _lines = [];
    private int _cursor;
    private int _endedStreams;

    private RunningPlayer(Process process, XTestPointer pointer)
    {
        _process = process;
        _pointer = pointer;
    }

    /// <summary>Starts the player on <paramref name="display"/> with a settings file written into <paramref name="folder"/>
    /// (which must turn on development mode) and the given extra options.</summary>
    public static RunningPlayer Start(string folder, string settingsJson, string display, params string[] options) =>
        Start(folder, settingsJson, display, new Dictionary<string, string>(), options);

    /// <summary>As <see cref="Start(string, string, string, string[])"/>, with <paramref name="environment"/> added to the
    /// player's environment (a locale, say).</summary>
    public static RunningPlayer Start(string folder, string settingsJson, string display, IReadOnlyDictionary<string, string> environment,
        params string[] options)
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, settingsJson);
        var pointer = new XTestPointer(display);
        var start = PlayerProcess.StartInfo(folder, "kestrel-player.dll", ["--settings", settings, "--report-touchables", .. options], display);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start)!;
        var player = new RunningPlayer(process, pointer);
        process.OutputDataReceived += (_, e) => player.Gather(e.Data);
        process.ErrorDataReceived += (_, e) => player.Gather(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return player;
    }

    /// <summary>Everything the player printed so far, one line each.</summary>
    public string Output
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    /// <summary>Waits for a line matching <paramref name="pattern"/> after the line the previous wait matched, and moves past it.</summary>
    public Match WaitForLine(string pattern) => WaitForLine(new Regex(pattern), ref _cursor);

    /// <summary>Whether a line matching <paramref name="pattern"/> has been printed at all so far.</summary>
    public bool HasPrinted(string pattern)
    {
        var regex = new Regex(pattern);
        lock (_lines) return _lines.Any(regex.IsMatch);
    }

    /// <summary>
    /// Clicks the named UI object at <paramref name="path"/> (for example "PrivacyAgreementDialog/identityBtn") where the
    /// player last reported it, waiting for a report when there is none yet. The button is held until the player has seen
    /// it go down, and the click ends when it has seen it go up, so no frame can miss it.
    /// </summary>
    public void Click(string path)
    {
        var (x, y) = WhereIs(path);
        _pointer.MoveTo(x, y);
        var seen = LineCount;
        _pointer.PressLeft();
        WaitForLine(PointerPattern("down"), ref seen);
        _pointer.ReleaseLeft();
        WaitForLine(PointerPattern("up"), ref seen);
    }

    /// <summary>
    /// Clicks at a point given in fractions of the named object's reported width and height from its top-left corner;
    /// the point may lie outside the object (a click on the camera view above a row of buttons, say). Paced as
    /// <see cref="Click(string)"/>.
    /// </summary>
    public void ClickAt(string path, (float X, float Y) at)
    {
        var (x, y, width, height) = BoundsOf(path);
        _pointer.MoveTo(x + (int)(width * at.X), y + (int)(height * at.Y));
        var seen = LineCount;
        _pointer.PressLeft();
        WaitForLine(PointerPattern("down"), ref seen);
        _pointer.ReleaseLeft();
        WaitForLine(PointerPattern("up"), ref seen);
    }

    /// <summary>
    /// Clicks the named UI object as a quick tap does: the press and the release go out back to back, so the player
    /// finds both between two of its frames.
    /// </summary>
    public void QuickClick(string path)
    {
        var (x, y) = WhereIs(path);
        _pointer.MoveTo(x, y);
        _pointer.PressLeft();
        _pointer.ReleaseLeft();
    }

    /// <summary>
    /// Drags across the named UI object at <paramref name="path"/>: presses at the fraction <paramref name="from"/> of its
    /// reported width (at half its height), moves to the fraction <paramref name="to"/>, waits there for a line matching
    /// <paramref name="seen"/> (what the object printed once it followed), and releases.
    /// </summary>
    public void Drag(string path, float from, float to, string seen) => Drag(path, (from, 0.5f), (to, 0.5f), seen);

    /// <summary>
    /// Drags over the named UI object at <paramref name="path"/> from one point to another, each given as fractions of
    /// its reported width and height from its top-left corner, in steps the player sees in frames of their own, as a
    /// hand moves; waits at the end for a line matching <paramref name="seen"/>, and releases.
    /// </summary>
    public void Drag(string path, (float X, float Y) from, (float X, float Y) to, string seen)
    {
        const int Steps = 8;
        var (x, y, width, height) = BoundsOf(path);
        var done = LineCount;
        _pointer.MoveTo(x + (int)(width * from.X), y + (int)(height * from.Y));
        _pointer.PressLeft();
        WaitForLine(PointerPattern("down"), ref done);
        // The object may print what it followed between the steps: that is searched for from the press on.
        var moved = done;
        for (var step = 1; step <= Steps; step++)
        {
            var along = (float)step / Steps;
            _pointer.MoveTo(x + (int)(width * (from.X + (to.X - from.X) * along)), y + (int)(height * (from.Y + (to.Y - from.Y) * along)));
            WaitForLine(PointerPattern("held"), ref moved);
        }
        WaitForLine(new Regex(seen), ref done);
        _pointer.ReleaseLeft();
        WaitForLine(PointerPattern("up"), ref done);
    }

    /// <summary>
    /// Turns the wheel <paramref name="notches"/> notches towards the user over the middle of the named UI object, each
    /// once the player has seen the one before, as a hand turns it.
    /// </summary>
    public void Wheel(string path, int notches)
    {
        var (x, y) = WhereIs(path);
        var done = LineCount;
        _pointer.MoveTo(x, y);
        for (var i = 0; i < notches; i++)
        {
            _pointer.WheelNotch(towardsUser: true);
            WaitForLine(new Regex(@"Wheel -?\d"), ref done);
        }
    }

    /// <summary>Presses and releases the key of an X key symbol (for example 0xFF54, the down arrow).</summary>
    public void TapKey(ulong keySymbol) => _pointer.TapKey(keySymbol);

    /// <summary>Has the player save the frame it draws (its development key F12) and moves the picture to <paramref name="file"/>.</summary>
    public void SaveScreenshot(string file)
    {
        var seen = LineCount;
        _pointer.TapKey(ScreenshotKeySymbol);
        var saved = WaitForLine(new Regex("Screenshot saved to (?<file>.+)$"), ref seen).Groups["file"].Value;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.Move(saved, file, overwrite: true);
    }

    /// <summary>Asks the player to stop as the system does at logout (SIGTERM); it quits as if its window were closed.</summary>
    public void Terminate()
    {
        if (kill(_process.Id, SignalTerminate) != 0) Assert.Fail($"Could not signal the player (errno {Marshal.GetLastPInvokeError()}).");
    }

    /// <summary>Waits for the player to stop by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(WaitTimeout)) Assert.Fail($"The player did not stop within {WaitTimeout}. Output:\n{Output}");
        // The parameterless wait also waits for the end of the redirected output.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _pointer.Dispose();
    }

    private int LineCount
    {
        get
        {
            lock (_lines) return _lines.Count;
        }
    }

    private (int X, int Y) WhereIs(string path)
    {
        var report = ReportOf(path);
        return (Whole(report, "x"), Whole(report, "y"));
    }

    private (int X, int Y, int Width, int Height) BoundsOf(string path)
    {
        var report = ReportOf(path);
        return (Whole(report, "left"), Whole(report, "top"), Whole(report, "width"), Whole(report, "height"));
    }

    // The player's latest report of where the object is, waiting for one when there is none yet.
    private Match ReportOf(string path)
    {
        var report = new Regex($@"Touchable {Regex.Escape(path)}: centre (?<x>-?\d+),(?<y>-?\d+); bounds (?<left>-?\d+),(?<top>-?\d+) (?<width>\d+)x(?<height>\d+)");
        Match? latest;
        lock (_lines) latest = _lines.Select(l => report.Match(l)).LastOrDefault(m => m.Success);
        if (latest is not null) return latest;
        var from = LineCount;
        return WaitForLine(report, ref from);
    }

    private static int Whole(Match match, string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static Regex PointerPattern(string phase) => new($@"Pointer {phase} at -?\d+,-?\d+");

    private Match WaitForLine(Regex pattern, ref int from)
    {
        var deadline = DateTime.UtcNow + WaitTimeout;
        lock (_lines)
        {
            while (true)
            {
                for (; from < _lines.Count; from++)
                {
                    var match = pattern.Match(_lines[from]);
                    if (!match.Success) continue;
                    from++;
                    return match;
                }
                var left = deadline - DateTime.UtcNow;
                if (_endedStreams == OutputStreams || left <= TimeSpan.Zero)
                {
                    var why = _endedStreams == OutputStreams ? "before it stopped" : $"within {WaitTimeout}";
                    Assert.Fail($"The player printed no line matching /{pattern}/ {why}. Output:\n{Output}");
                }
                Monitor.Wait(_lines, left);
            }
        }
    }

    private void Gather(string? line)
    {
        lock (_lines)
        {
            // A null line is the end of one of the two streams.
            if (line is null) _endedStreams++;
            else _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
