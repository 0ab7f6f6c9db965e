namespace Tools.Console;

/// <summary>A one-line progress bar for long steps: redrawn in place on a terminal, one line per step otherwise.</summary>
internal sealed class ProgressBar(TextWriter output, string title, int total)
{
    private const int Width = 30;
    private readonly bool _inPlace = ReferenceEquals(output, System.Console.Out) && !System.Console.IsOutputRedirected;
    private int _done;

    public void Step(string item)
    {
        _done++;
        var filled = total == 0 ? Width : _done * Width / total;
        var line = $"{title} [{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{total} {item}";
        if (_inPlace) output.Write("\r" + line.PadRight(System.Console.WindowWidth - 1));
        else output.WriteLine(line);
        if (_inPlace && _done == total) output.WriteLine();
    }
}
