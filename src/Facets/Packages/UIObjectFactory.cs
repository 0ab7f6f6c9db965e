/*
 * Maps package XML names to new UI objects: an extension picks the component class, an element
 * name picks the child class. UIPackage.CreateObject calls NewComponent for component items, and
 * CreateChild calls CreateObject back for image and component children, so nested components
 * recurse through its nesting check. An unknown extension or element throws
 * PackageFormatException.
 */
namespace Facets;

/// <summary>Creates the object a package element stands for.</summary>
internal static class UIObjectFactory
{
    /// <summary>A new object for a component item, of the class its extension names.</summary>
    public static GComponent NewComponent(PackageItem item) => item.extension switch
    {
        null or "" => new GComponent(),
        "button" => new GButton(),
        "label" => new GLabel(),
        "progressBar" => new GProgressBar(),
        var other => throw new PackageFormatException($"{item.owner.fileName}: component \"{item.name}\" has extension \"{other}\", expected button, label or progressBar."),
    };

    /// <summary>The object for a child element of a component description.</summary>
    public static GObject CreateChild(string element, IReadOnlyDictionary<string, string> attributes, UIPackage? package, string source)
    {
        switch (element)
        {
            // These cases return bare objects; only src is ever read from the attributes here, and
            // only for image and component.
            case "text": return new GTextField();
            case "richtext": return new GRichTextField();
            case "graph": return new GGraph();
            case "loader": return new GLoader();
            case "loader3D": return new GLoader3D();
            case "list": return new GList();
            case "image":
            case "component":
                var src = attributes.GetValueOrDefault("src") ?? throw new PackageFormatException($"{source}: the {element} has no src attribute.");
                var item = Resolve(src, package) ?? throw new PackageFormatException($"{source}: src \"{src}\" names no item.");
                var created = UIPackage.CreateObject(item);
                var wanted = element == "image" ? PackageItemType.Image : PackageItemType.Component;
                if (item.type != wanted) throw new PackageFormatException($"{source}: src \"{src}\" is a {item.type}, not a {wanted}.");
                return created;
            default:
                throw new PackageFormatException($"{source}: element <{element}> is not a UI object (text, richtext, graph, image, loader, loader3D, list, component).");
        }
    }

    /// <summary>An item by address ("ui://package/item") or by name in <paramref name="package"/>.</summary>
    private static PackageItem? Resolve(string src, UIPackage? package) =>
        src.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal) ? UIPackage.GetItemByURL(src) : package?.GetItem(src);
}
