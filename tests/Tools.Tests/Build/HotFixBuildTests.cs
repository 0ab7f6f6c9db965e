/*
 * Exercises the hot-fix side of the content build, from C# and proto sources to the encrypted,
 * signed assembly in the dll bundle and the signed version files. xUnit makes a new instance for
 * each case, so the constructor lays out a fresh temp folder with content, scripts and a new
 * signing key, and Dispose removes it. A case changes those files or a copy of Options, then runs
 * ContentBuilder.Build or, for protos, HotFixBuild.Build directly. Loaded bundles are held
 * process-wide, so Dispose has to release them too.
 */
using System.Security.Cryptography;
using Engine;
using HotFixCompilation;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using Kestrel.Update;
using Tools.Build;

namespace Tools.Tests.Build;

public sealed class HotFixBuildTests : IDisposable
{
    /// <summary>
    /// AES takes 16, 24 or 32 bytes: this has 16 ASCII characters, while the "short" of the fault
    /// case has five and is refused.
    /// </summary>
    private const string Key = "Kq3!vLp8Zt6#Wm1X";

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-hotfix-build-").FullName;
    private readonly ECDsa _signingKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public HotFixBuildTests()
    {
        Write("content/Assets/HotUpdateResources/Scene/Login.engine", """{ "objects": [] }""");
        // A plain assembly already lying in the content; if the build packed it, the exact name
        // list expected of the dll bundle would no longer match.
        Write("content/Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.dll", "a developer's plain build");
        Write("scripts/Program.cs", "namespace HotUpdateScripts { public static class Program { public static void RunGame() { } } }");
        // Sits in obj, where the build must not look: were it compiled, the builds expected to
        // succeed would stop on it.
        Write("scripts/obj/Stale.cs", "this is not C#");
        Write("key.pem", _signingKey.ExportPkcs8PrivateKeyPem());
    }

    public void Dispose()
    {
        // Unloads before the folder goes, since the bundles were loaded from files in it; ToArray
        // takes a copy, so unloading cannot change the collection under the loop.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles().ToArray()) bundle.Unload(true);
        _signingKey.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string At(string relative) => Path.Combine(_folder, relative);

    /// <summary>
    /// Creates parent folders as needed and replaces an existing file, which is how a fault case
    /// swaps key.pem.
    /// </summary>
    private void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(relative))!);
        File.WriteAllText(At(relative), text);
    }

    private BuildOptions Options => new()
    {
        ContentFolder = At("content"), OutputFolder = At("out"), Platform = "Linux",
        ScriptsFolder = At("scripts"), AssemblyKey = Key, SigningKeyFile = At("key.pem"),
    };

    [Fact]
    public void The_content_carries_the_encrypted_assembly_and_its_signature_but_never_the_plain_one()
    {
        var platform = ContentBuilder.Build(Options, TextWriter.Null);

        var bundle = AssetBundle.LoadFromFile(Path.Combine(platform, "dll.engine3d"))!;
        // The full list is compared, sorted so that the order inside the bundle does not matter;
        // an extra asset fails as surely as a missing one.
        Assert.Equal(["HotUpdateScripts.bytes", "HotUpdateScripts.sig"], bundle.GetAllAssetNames().Order());
        var encrypted = bundle.LoadAsset<TextAsset>("HotUpdateScripts.bytes")!.Bytes;
        // The plain pair lies where a development-mode player with "out" as its project folder reads it.
        var plain = File.ReadAllBytes(At("out/" + InitKestrel.DLLPath));
        Assert.Equal(plain, CryptoHelper.AesDecrypt(encrypted, Key));
        var publicKey = Convert.ToBase64String(_signingKey.ExportSubjectPublicKeyInfo());
        // The signature is checked over the encrypted bytes, not the plain ones. No result is
        // asserted, so this step fails only by an exception.
        HotFixSignature.Verify(encrypted, Key, bundle.LoadAsset<TextAsset>("HotUpdateScripts.sig")!.Text, publicKey);
        Assert.True(File.Exists(At("out/" + InitKestrel.PdbPath)));
    }

    [Fact]
    public void A_compile_error_names_the_file_and_line()
    {
        Write("scripts/Broken.cs", "namespace HotUpdateScripts {\n class Broken { int x = \"text\"; } }");

        var error = Assert.Throws<HotFixCompileException>(() => ContentBuilder.Build(Options, TextWriter.Null));

        Assert.Contains(At("scripts/Broken.cs") + "(2,", error.Message);
        // A failed compilation must leave no server folder behind, not even a partial one.
        Assert.False(Directory.Exists(At("out/DLC")));
    }

    [Fact]
    public void Messages_of_the_proto_files_are_generated_and_compiled_with_the_scripts()
    {
        Write("scripts/Protos/greeting.proto", """
            syntax = "proto3";
            option csharp_namespace = "HotUpdateScripts.Protos";
            message Greeting { string text = 1; repeated int32 lucky = 2; }
            """);
        Write("scripts/Echo.cs", """
            using Google.Protobuf;
            using HotUpdateScripts.Protos;
            namespace HotUpdateScripts
            {
                public static class Echo
                {
                    public static string Run()
                    {
                        var sent = new Greeting { Text = "你好", Lucky = { 7, 300 } };
                        var back = Greeting.Parser.ParseFrom(sent.ToByteArray());
                        return back.Text + string.Join(",", back.Lucky) + back.Equals(sent);
                    }
                }
            }
            """);

        // Calls the hot-fix step alone, without packing bundles, because only the compiled image
        // is of interest.
        var assets = HotFixBuild.Build(At("scripts"), Key, _signingKey);

        using var domain = new ScriptRuntime.ScriptAppDomain();
        domain.LoadAssembly(new MemoryStream(assets.Image.Assembly));
        // Run joins the text, the numbers and the equality result: "你好", then "7,300", then
        // "True". 300 does not fit in one varint byte, so the round trip covers a longer encoding
        // too.
        Assert.Equal("你好7,300True", domain.Invoke("HotUpdateScripts.Echo", "Run", null));
    }

    public static TheoryData<string, string> MessageFaults => new()
    {
        { "a proto error", "Protos/bad.proto:2:15: \"strin\" is not defined." },
        { "no protoc", "but protoc is not at " },
    };

    [Theory]
    [MemberData(nameof(MessageFaults))]
    public void Proto_files_that_cannot_be_generated_stop_the_build_with_the_reason(string fault, string expected)
    {
        Write("scripts/Protos/bad.proto", fault == "a proto error" ? "syntax = \"proto3\";\nmessage Bad { strin text = 1; }\n" : "syntax = \"proto3\";\n");
        // Null leaves the choice of protoc to the build; the other case passes a path where
        // nothing exists.
        var protoc = fault == "no protoc" ? At("no-protoc") : null;

        var error = Assert.ThrowsAny<Exception>(() => HotFixBuild.Build(At("scripts"), Key, _signingKey, protoc));

        Assert.Contains(expected, error.Message);
        if (fault == "no protoc") Assert.Contains("Google.Protobuf.Tools", error.Message);
    }

    public static TheoryData<string, string> BadInputs => new()
    {
        { "no signing key file", "The hot-fix signing key" },
        { "not a key", "not an ECDSA P-256 private key in PEM form" },
        { "P-384 key", "not an ECDSA P-256 private key in PEM form" },
        { "short assembly key", "The assembly key is no AES key" },
        { "no scripts folder", "The hot-fix scripts folder" },
    };

    [Fact]
    public void Both_server_folders_carry_the_version_files_signature_by_the_same_key()
    {
        var platform = ContentBuilder.Build(Options, TextWriter.Null);
        var publicKey = Convert.ToBase64String(_signingKey.ExportSubjectPublicKeyInfo());

        // The second server folder is the platform path with "2" appended; both are checked with
        // one public key, and null from Check means no complaint.
        foreach (var folder in new[] { platform, platform + "2" })
        {
            var versionFile = Path.Combine(folder, Versions.Filename);
            Assert.Null(VersionFileSignature.Check(versionFile, versionFile + VersionFileSignature.Suffix, publicKey, folder));
        }
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Unusable_keys_and_folders_stop_the_build_with_a_message(string fault, string expected)
    {
        var options = Options;
        switch (fault)
        {
            case "no signing key file": options = options with { SigningKeyFile = At("none.pem") }; break;
            case "not a key": Write("key.pem", "hello"); break;
            case "P-384 key":
                // Valid PEM and a valid ECDSA key, but on another curve: parsing alone would let
                // it through, so the curve has to be checked as well.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP384)) Write("key.pem", other.ExportPkcs8PrivateKeyPem());
                break;
            case "short assembly key": options = options with { AssemblyKey = "short" }; break;
            // Takes "no scripts folder" and also any name without a case of its own, so a new
            // BadInputs row needs its own case above.
            default: options = options with { ScriptsFolder = At("none") }; break;
        }

        var error = Assert.ThrowsAny<Exception>(() => ContentBuilder.Build(options, TextWriter.Null));

        Assert.Contains(expected, error.Message);
        // Holds for each fault: the build must stop before it creates the server folders.
        Assert.False(Directory.Exists(At("out/DLC")));
    }

    [Fact]
    public void The_sample_key_pair_is_the_players_default()
    {
        var sampleKey = Path.Combine(CheckoutRoot(), BuildCommand.DefaultSigningKeyFile);
        using var key = ECDsa.Create();
        // Importing replaces whatever key Create set up, so the public half compared below comes
        // from the sample file.
        key.ImportFromPem(File.ReadAllText(sampleKey));

        Assert.Equal(BuildSettings.DefaultHotFixPublicKey, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    private static string CheckoutRoot()
    {
        // Climbs from the test binaries' folder until one holds the solution file; Parent is null
        // at the root, which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kestrel.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("No checkout above " + AppContext.BaseDirectory);
    }
}
