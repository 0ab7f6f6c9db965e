using Engine;
using Kestrel.HotFix.Host;
using Kestrel.Tests.Update;
using Kestrel.Update;
using Tools.Build;

namespace Kestrel.Tests.Fixtures;

/// <summary>The sample content built by the content tool into a bed's shipped folder, and one of its scenes loaded
/// from the bundles as the updater loads the game scene.</summary>
internal static class SampleScene
{
    /// <summary>Builds the sample content into <paramref name="built"/> (with the hot-fix scripts when asked) and loads
    /// <paramref name="scene"/> through the asset loader.</summary>
    public static void Load(AssetsBed bed, string built, string scene, bool withScripts)
    {
        ComponentTypes.RegisterAssembly(typeof(InitKestrel).Assembly);
        var samples = Path.Combine(Checkout.Root(), "samples");
        var platform = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(samples, "Content"), OutputFolder = built, Platform = Application.PlatformName,
            ScriptsFolder = withScripts ? Path.Combine(samples, "HotUpdateScripts") : null,
            SigningKeyFile = withScripts ? Path.Combine(samples, "Keys", "hotfix-signing.development-only.pem") : null,
        }, TextWriter.Null);
        foreach (var file in Directory.EnumerateFiles(platform)) File.Copy(file, Path.Combine(bed.Shipped, Path.GetFileName(file)));
        bed.Initialize();
        foreach (var path in Updater.SearchPaths) Assets.AddSearchPath(path);
        var request = Assets.LoadSceneAsync(scene, additive: false)!;
        bed.Engine.RunUntil(() => request.isDone);
    }
}
