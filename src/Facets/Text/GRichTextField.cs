using Engine;

namespace Facets;

/// <summary>
/// A text field with markup: [color=#RRGGBB]…[/color] and links [url=data]…[/url]. Clicking a link raises
/// <see cref="GObject.onClickLink"/> with the link's data text; the event bubbles to the parents.
/// </summary>
public sealed class GRichTextField : GTextField
{
    public GRichTextField()
    {
        onClick.Add(OnClicked);
    }

    private protected override List<TextRun> ParseRuns(string source, Color baseColor) => UbbParser.Parse(source, baseColor);

    private void OnClicked(EventContext context)
    {
        if (LinkAt(GlobalToLocal(context.inputEvent.position)) is { } link)
        {
            Stage.inst.Dispatch(EventTypes.ClickLink, this, context.inputEvent, link, withCapture: false);
        }
    }
}
