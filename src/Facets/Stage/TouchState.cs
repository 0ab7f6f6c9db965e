namespace Facets;

/// <summary>One touch between its begin and end: the object it began on and whether it can still end in a click.</summary>
internal sealed class TouchState(GObject? target)
{
    public GObject? Target { get; } = target;

    public bool ClickCancelled { get; set; }
}
