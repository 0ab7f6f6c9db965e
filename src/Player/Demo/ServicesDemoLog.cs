using Engine;
using Facets;

namespace Player.Demo;

/// <summary>
/// The services demo's log: every line goes to the engine log in English and to the on-screen panel in the screen's
/// language, newest at the bottom. Main thread only.
/// </summary>
internal sealed class ServicesDemoLog(GObject panel, bool english)
{
    /// <summary>Lines the panel keeps; older ones scroll away.</summary>
    public const int VisibleLines = 14;

    private const string Prefix = "Services demo: ";

    private readonly Queue<string> _lines = new();

    /// <summary>Whether on-screen texts are English.</summary>
    public bool English => english;

    /// <summary>Logs <paramref name="englishText"/> and shows the line of the screen's language.</summary>
    public void Write(string englishText, string chineseText)
    {
        EngineLog.Log(Prefix + englishText);
        Show(english ? englishText : chineseText);
    }

    /// <summary>Logs a failure as a warning (an error would become a crash report of its own).</summary>
    public void Fail(string englishText, string chineseText)
    {
        EngineLog.LogWarning(Prefix + englishText);
        Show(english ? englishText : chineseText);
    }

    private void Show(string line)
    {
        _lines.Enqueue(line);
        while (_lines.Count > VisibleLines) _lines.Dequeue();
        panel.text = string.Join('\n', _lines);
    }
}
