using Facets;

namespace Player.Demo;

/// <summary>Finds and clicks buttons of the window on top, the way a player would answer an SDK's dialog. Main thread only.</summary>
internal static class DialogButtons
{
    /// <summary>Whether the window on top has a touchable child <paramref name="name"/>.</summary>
    public static bool Has(string name) => Find(name) is { touchable: true };

    /// <summary>Clicks the child <paramref name="name"/> of the window on top; false when there is none.</summary>
    public static bool Press(string name)
    {
        if (Find(name) is not { touchable: true } button) return false;
        button.onClick.Call();
        return true;
    }

    private static GObject? Find(string name) => GRoot.inst.GetTopWindow()?.contentPane?.GetChild(name);
}
