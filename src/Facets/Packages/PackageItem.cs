using System.Xml.Linq;
using Engine;
using Facets.Skeleton;

namespace Facets;

/// <summary>One resource of a package: an image or skeleton (loaded on first use, per branch) or a component description.</summary>
public sealed class PackageItem
{
    private Texture2D? _texture;
    private string? _textureBranch;
    private SkeletonData? _skeleton;
    private string? _skeletonBranch;

    internal PackageItem(UIPackage owner, PackageItemType type, string name, XElement xml)
    {
        this.owner = owner;
        this.type = type;
        this.name = name;
        this.xml = xml;
    }

    public UIPackage owner { get; }

    public PackageItemType type { get; }

    public string name { get; }

    /// <summary>The item's element in the package description.</summary>
    public XElement xml { get; }

    /// <summary>The item's component extension ("button", "label", "progressBar") or null.</summary>
    public string? extension => (string?)xml.Attribute("extension");

    public string url => UIPackage.GetItemURL(owner.name, name);

    /// <summary>The image's texture for the current branch; loaded once per branch.</summary>
    internal Texture2D LoadTexture()
    {
        if (type != PackageItemType.Image) throw new InvalidOperationException($"{owner.fileName}: item \"{name}\" is a {type}, not an image.");
        var branch = UIPackage.branch;
        if (_texture is not null && _textureBranch == branch) return _texture;
        var file = PackageXml.EffectiveAttributes(xml).GetValueOrDefault("file")
            ?? throw new PackageFormatException($"{owner.fileName}: image \"{name}\" has no file attribute.");
        _texture = owner.LoadTexture(file, name);
        _textureBranch = branch;
        return _texture;
    }

    /// <summary>The skeleton data for the current branch; read once per branch. Region attachments name the package's images.</summary>
    internal SkeletonData LoadSkeleton()
    {
        if (type != PackageItemType.Skeleton) throw new InvalidOperationException($"{owner.fileName}: item \"{name}\" is a {type}, not a skeleton.");
        var branch = UIPackage.branch;
        if (_skeleton is not null && _skeletonBranch == branch) return _skeleton;
        var file = PackageXml.EffectiveAttributes(xml).GetValueOrDefault("file")
            ?? throw new PackageFormatException($"{owner.fileName}: skeleton \"{name}\" has no file attribute.");
        var json = owner.LoadText(file, name);
        _skeleton = SkeletonJsonReader.Read(json, file, textureName => owner.GetItem(textureName) is { type: PackageItemType.Image } image ? image.LoadTexture() : null);
        _skeletonBranch = branch;
        return _skeleton;
    }
}
