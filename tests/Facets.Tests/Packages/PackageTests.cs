/*
 * Tests UIPackage from the package description to finished UI objects. AddPackage reads the XML,
 * either from a path or through a resource callback, and CreateObject later builds a named
 * component from it. That split decides where faults show: a malformed package or item list fails
 * in AddPackage, whereas a bad attribute, reference or nesting inside a component fails only in
 * CreateObject. Each test writes its files through the UiBed or uses the demo package, and the
 * UiBed is disposed after each one.
 */
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Packages;

public sealed class PackageTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// No branch gives the same text as "zh", so the Chinese variant is the default. The branch is
    /// set after the package is added but before the object is created, which shows that the choice
    /// is made at creation.
    /// </summary>
    [Theory]
    [InlineData("", "中文")]
    [InlineData("zh", "中文")]
    [InlineData("en", "English")]
    public void Branch_chosen_before_creation_picks_the_variant(string branch, string expected)
    {
        DemoPackage.Add(_bed);
        UIPackage.branch = branch;

        var hint = UIPackage.CreateObject("Demo", "Hint")!.asCom!;

        Assert.Equal(expected, hint.GetChild("text")!.text);
    }

    [Fact]
    public void Builds_children_controllers_transitions_and_extensions()
    {
        DemoPackage.Add(_bed);

        var hint = UIPackage.CreateObject("Demo", "Hint")!.asCom!;

        Assert.Equal(new System.Numerics.Vector2(800, 400), hint.size);
        Assert.Equal("OK", hint.GetChild("okBtn")!.asButton!.title);
        Assert.Equal(new System.Numerics.Vector2(100, 300), hint.GetChild("okBtn")!.xy);
        Assert.Equal(2, hint.GetController("btnType")!.pageCount);
        Assert.NotNull(hint.GetTransition("show"));
        var logo = hint.GetChild("logo")!.asImage!;
        // Reading a pixel proves that the image file was decoded, which the size check alone would
        // not.
        Assert.Equal(Color.Yellow, logo.texture!.GetPixel(0, 0));
        Assert.Equal(new System.Numerics.Vector2(8, 8), logo.size);
    }

    [Fact]
    public void Item_addresses_resolve_to_items()
    {
        DemoPackage.Add(_bed);

        var url = UIPackage.GetItemURL("Demo", "Item");

        Assert.Equal("ui://Demo/Item", url);
        Assert.Equal("Item", UIPackage.GetItemByURL(url)!.name);
        Assert.IsType<GButton>(UIPackage.CreateObjectFromURL(url));
        // An unknown item and an unknown package both resolve to null instead of throwing, so
        // callers have to check the result.
        Assert.Null(UIPackage.GetItemByURL("ui://Demo/Missing"));
        Assert.Null(UIPackage.GetItemByURL("ui://Nowhere/Item"));
    }

    [Fact]
    public void Resource_loader_serves_description_and_textures()
    {
        var asked = new List<(string Name, string Extension, Type Type)>();
        // Sixteen bytes of 255 are 2 × 2 pixels with four channels each, an opaque white square.
        var png = ImageConversion.EncodeToPng(new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()));
        // Stands in for a host's resource system and records each request, so the test can check
        // what was asked for and in which order.
        object? Load(string name, string extension, Type type, out DestroyMethod destroyMethod)
        {
            destroyMethod = DestroyMethod.Unload;
            asked.Add((name, extension, type));
            // The image is answered with a TextAsset holding PNG bytes even though a Texture2D is
            // asked for, so the package has to accept encoded bytes and decode them.
            return extension == ".xml"
                ? new TextAsset(name, """<package name="Remote"><image name="dot" file="dot.png"/><component name="C"><image name="i" src="dot"/></component></package>""")
                : new TextAsset(name, png);
        }

        UIPackage.AddPackage("Remote", Load);
        var component = UIPackage.CreateObject("Remote", "C")!.asCom!;

        // The description is requested first, under the name given to AddPackage. The image
        // follows under its file name, split into "dot" and ".png".
        Assert.Equal(("Remote", ".xml", typeof(TextAsset)), asked[0]);
        Assert.Equal(("dot", ".png", typeof(Texture2D)), asked[1]);
        // The XML gives the image no size, so 2 × 2 can only come from the decoded texture.
        Assert.Equal(new System.Numerics.Vector2(2, 2), component.GetChild("i")!.size);
    }

    /// <summary>
    /// Covers, in order, XML that is cut off, a package without a name, an unknown item element and
    /// a duplicate item name.
    /// </summary>
    [Theory]
    [InlineData("<package name=\"Bad\"><component name=\"C\"", "Facets/Bad.xml is not well-formed")]
    [InlineData("<package><component name=\"C\"/></package>", "no name attribute")]
    [InlineData("<package name=\"Bad\"><sprite name=\"C\"/></package>", "<sprite> is not a package item")]
    [InlineData("<package name=\"Bad\"><component name=\"C\"/><component name=\"C\"/></package>", "\"C\" is used twice")]
    public void Broken_descriptions_are_refused_naming_the_fault(string xml, string expected)
    {
        _bed.Write("Facets/Bad.xml", xml);

        var error = Assert.Throws<PackageFormatException>(() => UIPackage.AddPackage("Facets/Bad"));

        Assert.Contains(expected, error.Message);
        // A refused package must not stay registered, not even when its name had been read before
        // the fault was found.
        Assert.Null(UIPackage.GetByName("Bad"));
    }

    /// <summary>
    /// Each child element is placed in an otherwise valid component. The message has to carry the
    /// file path as well as the detail, because creation can happen long after loading.
    /// </summary>
    [Theory]
    [InlineData("<text name=\"t\" fontSize=\"big\"/>", "component C, text \"t\": attribute \"fontSize\" is \"big\", expected a number")]
    [InlineData("<graph name=\"g\" fillColor=\"red\"/>", "attribute \"fillColor\" is \"red\"")]
    [InlineData("<component name=\"x\" src=\"Missing\"/>", "src \"Missing\" names no item")]
    [InlineData("<graph name=\"g\" gear=\"nope:0\"/>", "names controller \"nope\"")]
    [InlineData("<blob/>", "element <blob> is not a UI object")]
    public void Broken_objects_fail_at_creation_naming_file_object_and_value(string child, string expected)
    {
        _bed.Write("Facets/Bad.xml", $"<package name=\"Bad\"><component name=\"C\">{child}</component></package>");
        // This call is outside Assert.Throws on purpose: the package has to load despite the
        // broken child.
        UIPackage.AddPackage("Facets/Bad");

        var error = Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Bad", "C"));

        Assert.Contains("Facets/Bad.xml", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("<component name=\"C\"><component name=\"me\" src=\"C\"/></component>", "component \"C\" contains itself (ui://Loop/C > ui://Loop/C)")]
    [InlineData("<component name=\"C\"><component name=\"d\" src=\"D\"/></component><component name=\"D\"><component name=\"c\" src=\"ui://Loop/C\"/></component>",
        "component \"C\" contains itself (ui://Loop/C > ui://Loop/D > ui://Loop/C)")]
    public void A_component_that_contains_itself_is_refused_with_the_chain(string items, string expected)
    {
        _bed.Write("Facets/Loop.xml", $"<package name=\"Loop\">{items}</package>");
        UIPackage.AddPackage("Facets/Loop");

        var error = Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Loop", "C"));

        Assert.Contains("Facets/Loop.xml", error.Message);
        Assert.Contains(expected, error.Message);
        // A second try reports the same chain: the first left nothing behind on the way out.
        Assert.Equal(error.Message, Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Loop", "C")).Message);
    }

    [Fact]
    public void Nesting_is_limited_but_reaches_the_limit()
    {
        // Builds a line of components, each holding the next: Chain(3) gives N0 > N1 > N2, with N2
        // empty. Each one refers to an item declared after it, so references must resolve
        // regardless of order.
        string Chain(int depth) => string.Concat(Enumerable.Range(0, depth).Select(i =>
            i == depth - 1 ? $"<component name=\"N{i}\"/>" : $"<component name=\"N{i}\"><component name=\"c\" src=\"N{i + 1}\"/></component>"));
        // One package has exactly as many levels as allowed and the other has one more, which pins
        // the limit from both sides and follows the constant if it changes.
        _bed.Write("Facets/Deep.xml", $"<package name=\"Deep\">{Chain(UIPackage.MaxComponentNesting)}</package>");
        _bed.Write("Facets/Deeper.xml", $"<package name=\"Deeper\">{Chain(UIPackage.MaxComponentNesting + 1)}</package>");
        UIPackage.AddPackage("Facets/Deep");
        UIPackage.AddPackage("Facets/Deeper");

        Assert.NotNull(UIPackage.CreateObject("Deep", "N0"));
        var error = Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Deeper", "N0"));
        Assert.Contains($"nested deeper than {UIPackage.MaxComponentNesting} components", error.Message);
    }

    [Fact]
    public void Missing_description_names_the_path()
    {
        // The caller passes the path without an extension, and the message shows it with ".xml"
        // added. A missing file is a FileNotFoundException, distinct from the
        // PackageFormatException for bad content.
        var error = Assert.Throws<FileNotFoundException>(() => UIPackage.AddPackage("Facets/Nothing"));

        Assert.Contains("Facets/Nothing.xml", error.Message);
    }

    [Fact]
    public void Relations_follow_the_parent_size()
    {
        _bed.Write("Facets/Rel.xml", """
            <package name="Rel"><component name="C" width="100" height="100">
              <graph name="right" x="80" width="20" height="20" relations="right"/>
              <graph name="wide" width="100" height="10" relations="width,bottom"/>
            </component></package>
            """);
        UIPackage.AddPackage("Facets/Rel");
        var component = UIPackage.CreateObject("Rel", "C")!.asCom!;

        // The component grows by 100 across and 50 down. "right" keeps its distance to the right
        // edge, so x goes from 80 to 180; "wide" widens from 100 to 200, and its bottom relation
        // moves y from 0 to 50.
        component.SetSize(200, 150);

        Assert.Equal(180, component.GetChild("right")!.x);
        Assert.Equal(200, component.GetChild("wide")!.width);
        Assert.Equal(50, component.GetChild("wide")!.y);
    }
}
