using Facets;

namespace Player.Demo;

/// <summary>One status row of the package; remembers what it shows so an unchanged state costs no layout.</summary>
internal sealed class SdkStatusRow
{
    private readonly Controller _state;
    private readonly GObject _label;
    private string? _shown;

    public SdkStatusRow(GComponent screen, string name, string title)
    {
        var row = screen.GetChild(name)!.asCom!;
        row.GetChild("name")!.text = title;
        _state = row.GetController("state")!;
        _label = row.GetChild("state")!;
    }

    public void Show(string page, string text)
    {
        if (_shown == text && _state.selectedPage == page) return;
        _shown = text;
        _state.selectedPage = page;
        _label.text = text;
    }
}
