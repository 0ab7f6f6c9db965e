namespace Engine.UI;

/// <summary>
/// Runs the enabled content size fitters (deepest first) and then the layout groups (outermost first), so a fitted
/// container is sized before its group places the children. Runs before every engine UI draw and hit test; it sets
/// only values that changed, and allocates nothing once warm. Main thread only.
/// </summary>
internal static class LayoutPass
{
    private static readonly List<ContentSizeFitter> Fitters = [];
    private static readonly List<LayoutGroup> Groups = [];
    private static readonly List<(int Depth, Behaviour Item)> Ordered = [];

    public static void Add(ContentSizeFitter fitter) => Fitters.Add(fitter);

    public static void Remove(ContentSizeFitter fitter) => Fitters.Remove(fitter);

    public static void Add(LayoutGroup group) => Groups.Add(group);

    public static void Remove(LayoutGroup group) => Groups.Remove(group);

    public static void Clear()
    {
        Fitters.Clear();
        Groups.Clear();
        Ordered.Clear();
    }

    public static void Run()
    {
        if (Fitters.Count == 0 && Groups.Count == 0) return;
        // The order is taken first, so that a callback that hears of a new size and enables a layout changes only
        // the next pass.
        Ordered.Clear();
        foreach (var fitter in Fitters) Insert(fitter, -Depth(fitter.Transform));
        for (var i = 0; i < Ordered.Count; i++) ((ContentSizeFitter)Ordered[i].Item).Fit();
        Ordered.Clear();
        foreach (var group in Groups) Insert(group, Depth(group.Transform));
        for (var i = 0; i < Ordered.Count; i++) ((LayoutGroup)Ordered[i].Item).Arrange();
        Ordered.Clear();
    }

    private static void Insert(Behaviour item, int depth)
    {
        var index = Ordered.Count;
        while (index > 0 && Ordered[index - 1].Depth > depth) index--;
        Ordered.Insert(index, (depth, item));
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var node = transform.Parent; node is not null; node = node.Parent) depth++;
        return depth;
    }
}
