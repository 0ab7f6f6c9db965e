using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Facets;

/// <summary>
/// A UI package: components and images described in one XML file (see README.md) plus its textures, added from the
/// engine's built-in resources by path or through a resource loader. Objects are created from items by name or by
/// address "ui://package/item"; text and image variants follow <see cref="branch"/> at creation. Main thread only.
/// </summary>
public sealed class UIPackage
{
    /// <summary>The start of item addresses.</summary>
    public const string URL_PREFIX = "ui://";
    /// <summary>
    /// Deepest nesting of components inside components. Real screens nest a handful deep (window, panel, list row,
    /// button, icon); 32 is far past any of them and far short of the stack that many nested constructions use.
    /// </summary>
    public const int MaxComponentNesting = 32;

    private const string DescriptionExtension = ".xml";

    // The components being built, outermost first: a component that reappears here contains itself.
    private static readonly List<PackageItem> Constructing = [];

    private static readonly Dictionary<string, UIPackage> Packages = new(StringComparer.Ordinal);

    private readonly Dictionary<string, PackageItem> _items = new(StringComparer.Ordinal);
    private readonly List<(object Resource, DestroyMethod Method)> _loaded = [];
    private readonly LoadResource? _loadFunc;

    private UIPackage(string assetPath, LoadResource? loadFunc)
    {
        this.assetPath = assetPath;
        this._loadFunc = loadFunc;
        fileName = assetPath + DescriptionExtension;
    }

    /// <summary>The language branch ("zh", "en"; empty for none) whose variants objects created from now on use.</summary>
    public static string branch { get; set; } = "";

    public string name { get; private set; } = "";

    public string assetPath { get; }

    /// <summary>The description's file name, for messages.</summary>
    public string fileName { get; }

    public IReadOnlyCollection<PackageItem> Items => _items.Values;

    /// <summary>Adds the package whose description is the built-in resource <paramref name="assetPath"/> + ".xml"; textures lie next to it.</summary>
    public static UIPackage AddPackage(string assetPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        if (FindByPath(assetPath) is { } existing) return existing;
        var description = Resources.Load<TextAsset>(assetPath)
            ?? throw new FileNotFoundException($"UI package \"{assetPath}\" has no description {assetPath}{DescriptionExtension} in the built-in resources.");
        return Add(new UIPackage(assetPath, null), description.Text);
    }

    /// <summary>Adds a package whose description and textures come from <paramref name="loadFunc"/> (asked for <paramref name="assetPath"/>, ".xml").</summary>
    public static UIPackage AddPackage(string assetPath, LoadResource loadFunc)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(loadFunc);
        if (FindByPath(assetPath) is { } existing) return existing;
        var package = new UIPackage(assetPath, loadFunc);
        var resource = loadFunc(assetPath, DescriptionExtension, typeof(TextAsset), out var destroyMethod);
        var text = resource switch
        {
            TextAsset asset => asset.Text,
            string plain => plain,
            null => throw new FileNotFoundException($"UI package \"{assetPath}\": the resource loader has no {assetPath}{DescriptionExtension}."),
            _ => throw new PackageFormatException($"UI package \"{assetPath}\": the resource loader returned a {resource.GetType().Name} for the description, expected a text asset."),
        };
        Add(package, text);
        package._loaded.Add((resource, destroyMethod));
        return package;
    }

    public static UIPackage? GetByName(string packageName) => Packages.GetValueOrDefault(packageName);

    /// <summary>Removes the package and releases what it loaded; objects created from it keep working until disposed.</summary>
    public static void RemovePackage(string packageName)
    {
        if (!Packages.Remove(packageName, out var package)) return;
        package.Release();
    }

    public static void RemoveAllPackages()
    {
        foreach (var package in Packages.Values.ToArray()) RemovePackage(package.name);
    }

    public static string GetItemURL(string packageName, string resourceName) => $"{URL_PREFIX}{packageName}/{resourceName}";

    /// <summary>The item at an address "ui://package/item", or null when there is none.</summary>
    public static PackageItem? GetItemByURL(string url)
    {
        if (!url.StartsWith(URL_PREFIX, StringComparison.Ordinal)) return null;
        var slash = url.IndexOf('/', URL_PREFIX.Length);
        if (slash < 0) return null;
        return GetByName(url[URL_PREFIX.Length..slash])?.GetItem(url[(slash + 1)..]);
    }

    /// <summary>A new object of the item, or null (logged) when the package or item does not exist.</summary>
    public static GObject? CreateObject(string packageName, string resourceName)
    {
        var item = GetByName(packageName)?.GetItem(resourceName);
        if (item is null) EngineLog.LogError($"UI package \"{packageName}\" has no item \"{resourceName}\".");
        return item is null ? null : CreateObject(item);
    }

    public static GObject? CreateObjectFromURL(string url)
    {
        var item = GetItemByURL(url);
        if (item is null) EngineLog.LogError($"No UI package item at \"{url}\".");
        return item is null ? null : CreateObject(item);
    }

    public PackageItem? GetItem(string itemName) => _items.GetValueOrDefault(itemName);

    public GObject? CreateObject(string resourceName) => CreateObject(name, resourceName);

    internal static GObject CreateObject(PackageItem item)
    {
        if (item.type == PackageItemType.Image)
        {
            var texture = item.LoadTexture();
            var image = new GImage { name = item.name, packageItem = item, texture = texture };
            image.SetSize(texture.Width, texture.Height);
            return image;
        }
        if (item.type == PackageItemType.Skeleton) return new GLoader3D { name = item.name, packageItem = item, url = item.url };
        CheckNesting(item);
        Constructing.Add(item);
        try
        {
            var component = UIObjectFactory.NewComponent(item);
            component.name = item.name;
            component.packageItem = item;
            component.ConstructFromResource();
            return component;
        }
        finally
        {
            Constructing.RemoveAt(Constructing.Count - 1);
        }
    }

    private static void CheckNesting(PackageItem item)
    {
        if (Constructing.Count == 0) return;
        var chain = string.Join(" > ", Constructing.Select(c => c.url).Append(item.url));
        if (Constructing.Contains(item))
            throw new PackageFormatException($"{item.owner.fileName}: component \"{item.name}\" contains itself ({chain}).");
        if (Constructing.Count >= MaxComponentNesting)
            throw new PackageFormatException($"{item.owner.fileName}: component \"{item.name}\" is nested deeper than {MaxComponentNesting} components ({chain}).");
    }

    /// <summary>Loads a texture file named relative to the description's folder.</summary>
    internal Texture2D LoadTexture(string file, string itemName)
    {
        var (resourceName, extension) = ResourceName(file, itemName);
        if (_loadFunc is null)
        {
            var texture = ImageConversion.LoadPng(File.ReadAllBytes(BuiltInFile(resourceName, extension, itemName)), resourceName);
            _loaded.Add((texture, DestroyMethod.Destroy));
            return texture;
        }
        var resource = _loadFunc(resourceName, extension, typeof(Texture2D), out var method);
        switch (resource)
        {
            case Texture2D provided:
                _loaded.Add((provided, method));
                return provided;
            case TextAsset png:
                var decoded = ImageConversion.LoadPng(png.Bytes, resourceName);
                _loaded.Add((decoded, DestroyMethod.Destroy));
                _loaded.Add((png, method));
                return decoded;
            case null:
                throw new FileNotFoundException($"{fileName}: \"{itemName}\" needs {resourceName}{extension}, which the resource loader does not have.");
            default:
                throw new PackageFormatException($"{fileName}: the resource loader returned a {resource.GetType().Name} for {resourceName}{extension}, expected a texture.");
        }
    }

    /// <summary>Reads a text file (UTF-8) named relative to the description's folder.</summary>
    internal string LoadText(string file, string itemName)
    {
        var (resourceName, extension) = ResourceName(file, itemName);
        if (_loadFunc is null) return File.ReadAllText(BuiltInFile(resourceName, extension, itemName));
        var resource = _loadFunc(resourceName, extension, typeof(TextAsset), out var method);
        switch (resource)
        {
            case TextAsset asset:
                _loaded.Add((asset, method));
                return asset.Text;
            case string plain:
                return plain;
            case null:
                throw new FileNotFoundException($"{fileName}: \"{itemName}\" needs {resourceName}{extension}, which the resource loader does not have.");
            default:
                throw new PackageFormatException($"{fileName}: the resource loader returned a {resource.GetType().Name} for {resourceName}{extension}, expected a text asset.");
        }
    }

    /// <summary>The resource name (folder/name without extension) and extension of a file named by an item.</summary>
    private (string ResourceName, string Extension) ResourceName(string file, string itemName)
    {
        if (file.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(file))
        {
            throw new PackageFormatException($"{fileName}: \"{itemName}\" file \"{file}\" must lie in the package's folder.");
        }
        var folder = Path.GetDirectoryName(assetPath)?.Replace('\\', '/');
        var extension = Path.GetExtension(file);
        return ((string.IsNullOrEmpty(folder) ? "" : folder + "/") + file[..^extension.Length], extension);
    }

    private string BuiltInFile(string resourceName, string extension, string itemName)
    {
        var path = Path.Combine(Resources.Root, resourceName + extension);
        if (!File.Exists(path)) throw new FileNotFoundException($"{fileName}: \"{itemName}\" needs {resourceName}{extension}, which is not in the built-in resources.", path);
        return path;
    }

    private static UIPackage? FindByPath(string assetPath) => Packages.Values.FirstOrDefault(p => p.assetPath == assetPath);

    private static UIPackage Add(UIPackage package, string description)
    {
        XElement root;
        try
        {
            root = XDocument.Parse(description).Root!;
        }
        catch (XmlException e)
        {
            throw new PackageFormatException($"{package.fileName} is not well-formed XML: {e.Message}");
        }
        if (root.Name.LocalName != "package") throw new PackageFormatException($"{package.fileName}: the root element is <{root.Name.LocalName}>, expected <package>.");
        var packageName = (string?)root.Attribute("name");
        if (string.IsNullOrWhiteSpace(packageName)) throw new PackageFormatException($"{package.fileName}: <package> has no name attribute.");
        if (Packages.ContainsKey(packageName)) throw new PackageFormatException($"{package.fileName}: a package named \"{packageName}\" is already added.");
        package.name = packageName;
        foreach (var element in root.Elements())
        {
            var type = element.Name.LocalName switch
            {
                "image" => PackageItemType.Image,
                "component" => PackageItemType.Component,
                "skeleton" => PackageItemType.Skeleton,
                var other => throw new PackageFormatException($"{package.fileName}: <{other}> is not a package item (image, component, skeleton)."),
            };
            var itemName = (string?)element.Attribute("name");
            if (string.IsNullOrWhiteSpace(itemName)) throw new PackageFormatException($"{package.fileName}: an <{element.Name.LocalName}> has no name attribute.");
            if (!package._items.TryAdd(itemName, new PackageItem(package, type, itemName, element)))
            {
                throw new PackageFormatException($"{package.fileName}: item name \"{itemName}\" is used twice.");
            }
        }
        Packages.Add(packageName, package);
        return package;
    }

    private void Release()
    {
        foreach (var (resource, method) in _loaded)
        {
            if (method == DestroyMethod.None) continue;
            switch (resource)
            {
                case Texture2D texture: texture.Dispose(); break;
                case EngineObject asset when method == DestroyMethod.Unload: Resources.UnloadAsset(asset); break;
                case EngineObject asset: EngineObject.DestroyImmediate(asset); break;
            }
        }
        _loaded.Clear();
    }
}
