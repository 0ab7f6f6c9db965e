using Engine;
using Fuzz.Tests.Harness;

namespace Fuzz.Tests;

/// <summary>Bundles, plain and encrypted, and every asset in them as each kind of asset: null and an error log, never an exception.</summary>
public sealed class BundleFuzzTests : IDisposable
{
    private const string Key = "fuzz-bundle-key!";
    private static readonly Type[] AssetTypes = [typeof(EngineObject), typeof(TextAsset), typeof(Texture2D), typeof(AudioClip), typeof(AudioMixer), typeof(AnimatorController)];
    private static readonly string[] AssetNames = ["a.png", "a.wav", "a.ogg", "a.txt", "a.json", "a.controller"];

    private readonly EngineBed _engine = new();

    public BundleFuzzTests() => AssetBundle.DecryptionKey = Key;

    public void Dispose()
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles().ToArray()) bundle.Unload(unloadAllLoadedObjects: true);
        AssetBundle.DecryptionKey = null;
        _engine.Dispose();
    }

    [Fact]
    public void Bundles_load_or_fail_with_an_error_log() => FuzzLoop.Run("bundles", bytes =>
    {
        var bundle = AssetBundle.LoadFromMemory(bytes, "fuzz");
        if (bundle is null) return;
        foreach (var name in bundle.GetAllAssetNames())
            foreach (var type in AssetTypes)
                bundle.LoadAsset(name, type);
        bundle.Unload(unloadAllLoadedObjects: true);
    });

    [Fact]
    public void Assets_in_a_sound_bundle_decode_or_fail_with_an_error_log() => FuzzLoop.Run("assets", bytes =>
    {
        // The archive is whole, so every input reaches the decoders, under each kind of name.
        var bundle = AssetBundle.LoadFromMemory(AssetBundleBuilder.Build(AssetNames.Select(name => (name, bytes))), "fuzz")!;
        foreach (var name in AssetNames)
            foreach (var type in AssetTypes)
                bundle.LoadAsset(name, type);
        bundle.Unload(unloadAllLoadedObjects: true);
    });
}
