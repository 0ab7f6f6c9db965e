/*
 * Builds a UI package from each fuzzed description, then creates and disposes every item it lists.
 * The loader callback answers .xml with the description, .png with one small valid picture and
 * anything else with null, so only the description varies. All inputs of a run share one engine
 * and one package registry.
 */
using System.Text;
using Engine;
using Facets;
using Fuzz.Tests.Harness;

namespace Fuzz.Tests;

/// <summary>UI package descriptions and every item they hold: created, or refused as a format error of the package or its files.</summary>
public sealed class PackageFuzzTests : IDisposable
{
    private static readonly IReadOnlyList<byte[]> Tokens = FuzzLoop.Tokens(
        "<component name=\"Window\"/>", "<component name=\"x\" src=\"Window\"/>", "src=\"ui://Fuzz/Window\"", "src=\"Button\"", "<image src=\"icon\"/>",
        "<skeleton name=\"s\" file=\"s.json\"/>", "<branch name=\"en\" text=\"x\"/>", "extension=\"label\"", "file=\"../x.png\"", "&#xD800;", "&amp;", "<!DOCTYPE x>",
        "<![CDATA[", "\"", "<", ">", "/>", "=\"-1\"", "=\"NaN\"", "=\"1e40\"", "=\"99999999999\"", "pages=\"\"", "selected=\"zz\"", "gear=\"tab:9\"", "relations=\"x\"");

    private readonly EngineBed _engine = new(window: (960, 540));
    /// <summary>
    /// Field initialisers run in order, so the engine is up before this texture is made. Its data
    /// is 2 × 2 pixels of 4 bytes.
    /// </summary>
    private readonly byte[] _icon = ImageConversion.EncodeToPng(new Texture2D(2, 2, new byte[16]));

    public PackageFuzzTests()
    {
        FacetsState.Reset();
        Stage.inst.SetSize(960, 540);
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        _engine.Dispose();
    }

    [Fact]
    public void Packages_build_or_are_refused_as_format_errors() => FuzzLoop.Run("packages", bytes =>
    {
        // The previous input's package may still be registered under the same path, whether it
        // loaded or failed halfway, so the registry is emptied first.
        UIPackage.RemoveAllPackages();
        var description = Encoding.UTF8.GetString(bytes);
        // Three exception types count as a refusal, from creating items as well as from adding the
        // package; others escape to FuzzLoop.
        try
        {
            var package = UIPackage.AddPackage("Fuzz/Fuzz", (name, extension, _, out method) =>
            {
                method = DestroyMethod.None;
                return extension switch
                {
                    ".xml" => description,
                    ".png" => new TextAsset(name, _icon),
                    _ => null,
                };
            });
            foreach (var item in package.Items) UIPackage.CreateObject(package.name, item.name)?.Dispose();
        }
        catch (Exception exception) when (exception is PackageFormatException or FileNotFoundException or InvalidDataException)
        {
        }
    }, Tokens);
}
