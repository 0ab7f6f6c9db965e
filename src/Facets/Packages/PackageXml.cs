using System.Xml.Linq;

namespace Facets;

/// <summary>Reading attributes of package elements with the current branch's overrides.</summary>
internal static class PackageXml
{
    /// <summary>The element's attributes, replaced by those of its &lt;branch name="…"&gt; child for <see cref="UIPackage.branch"/>.</summary>
    public static Dictionary<string, string> EffectiveAttributes(XElement element)
    {
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var attribute in element.Attributes()) attributes[attribute.Name.LocalName] = attribute.Value;
        var branch = UIPackage.branch;
        if (string.IsNullOrEmpty(branch)) return attributes;
        foreach (var variant in element.Elements("branch"))
        {
            if ((string?)variant.Attribute("name") != branch) continue;
            foreach (var attribute in variant.Attributes())
            {
                if (attribute.Name.LocalName != "name") attributes[attribute.Name.LocalName] = attribute.Value;
            }
        }
        return attributes;
    }
}
