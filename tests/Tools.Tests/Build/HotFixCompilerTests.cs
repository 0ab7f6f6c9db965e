/*
 * Calls HotFixCompiler.Compile on sources held in memory and checks both outcomes: an assembly
 * image with symbols that belong to it, or one exception that lists the errors. The image is read
 * as metadata and never loaded or run.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using HotFixCompilation;
using Tools.Build;

namespace Tools.Tests.Build;

public class HotFixCompilerTests
{
    [Fact]
    public void Compiles_against_the_host_assemblies_into_an_image_with_matching_symbols()
    {
        // The source names a type of the host assembly because the C# compiler records only
        // references that are used; without typeof, the reference looked for below would be
        // absent.
        var image = HotFixCompiler.Compile("Scripts",
            [new HotFixSource("Game/Entry.cs", "namespace Game { public static class Entry { public static string Run() => typeof(Tools.Build.HotFixBuild).Name; } }")],
            [typeof(HotFixBuild).Assembly.Location]);

        using var pe = new PEReader(new MemoryStream(image.Assembly));
        var metadata = pe.GetMetadataReader();
        Assert.Equal("Scripts", metadata.GetString(metadata.GetAssemblyDefinition().Name));
        Assert.Contains(metadata.AssemblyReferences, r => metadata.GetString(metadata.GetAssemblyReference(r).Name) == "kestrel-tool");
        var codeView = pe.ReadDebugDirectory().Single(entry => entry.Type == DebugDirectoryEntryType.CodeView);
        using var symbols = MetadataReaderProvider.FromPortablePdbStream(new MemoryStream(image.Symbols));
        var pdbId = new BlobContentId(symbols.GetMetadataReader().DebugMetadataHeader!.Id);
        // A debugger pairs the two by this GUID: the CodeView entry in the assembly must carry the
        // one in the portable PDB's header.
        Assert.Equal(pe.ReadCodeViewDebugDirectoryData(codeView).Guid, pdbId.Guid);
    }

    [Fact]
    public void Lists_every_error_with_its_file_and_line()
    {
        var error = Assert.Throws<HotFixCompileException>(() => HotFixCompiler.Compile("Scripts",
            [
                new HotFixSource("Game/One.cs", "namespace Game { public class One { int A() => missing; } }"),
                new HotFixSource("Game/Two.cs", "namespace Game {\n public class Two { Unknown B; } }"),
            ],
            []));

        Assert.StartsWith("The hot-fix assembly Scripts does not compile:", error.Message);
        // Columns count from 1: `missing` follows 47 characters, and `Unknown` follows 20 on its
        // second line. Both errors must be in one message, so the compiler may not stop at the
        // first.
        Assert.Contains("Game/One.cs(1,48): error CS0103", error.Message);
        Assert.Contains("Game/Two.cs(2,21): error CS0246", error.Message);
    }
}
