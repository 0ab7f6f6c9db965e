namespace Facets;

/// <summary>Shows an object only while a controller of its parent is on one of the given pages.</summary>
internal sealed class GearDisplay(Controller controller, IReadOnlySet<int> pages)
{
    public Controller Controller { get; } = controller;

    public bool Shows => pages.Contains(Controller.selectedIndex);

    /// <summary>Reads "controller:page,page" (pages by name or number) against the controllers of <paramref name="owner"/>.</summary>
    public static GearDisplay Parse(string text, GComponent owner, string source)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0) throw new PackageFormatException($"{source}: gear \"{text}\" is not \"controller:page,page\".");
        var controller = owner.GetController(text[..colon])
            ?? throw new PackageFormatException($"{source}: gear \"{text}\" names controller \"{text[..colon]}\", which the component lacks.");
        var pages = new HashSet<int>();
        foreach (var page in text[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var index = controller.FindPage(page);
            if (index < 0) throw new PackageFormatException($"{source}: gear \"{text}\" names page \"{page}\", which controller \"{controller.name}\" lacks.");
            pages.Add(index);
        }
        return new GearDisplay(controller, pages);
    }
}
