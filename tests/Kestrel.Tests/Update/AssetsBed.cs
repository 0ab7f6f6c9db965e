using System.Text;
using System.Text.Json;
using Engine;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

/// <summary>
/// A fresh engine and asset loader over a shipped folder and a download folder in a temp directory, with helpers that
/// write real bundle files and the manifest bundle.
/// </summary>
public sealed class AssetsBed : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrel-assets-").FullName;

    /// <param name="screen">The size of a headless window and rasteriser to drive the engine through, or none.</param>
    public AssetsBed((int Width, int Height)? screen = null)
    {
        Engine = screen is var (width, height)
            ? new KestrelBed(window: (width, height), graphics: new HeadlessGraphicsBackend(width, height))
            : new KestrelBed();
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Downloaded);
        Assets.basePath = Shipped + Path.DirectorySeparatorChar;
        Assets.updatePath = Downloaded + Path.DirectorySeparatorChar;
    }

    public KestrelBed Engine { get; }

    public LogRecorder Log { get; } = new();

    /// <summary>The folder of bundles shipped with the application.</summary>
    public string Shipped => Path.Combine(_root, "shipped");

    public string Downloaded => Path.Combine(_root, "downloaded");

    /// <summary>Writes a bundle of text files (a file name, then its text) into <paramref name="folder"/>.</summary>
    public void WriteBundle(string folder, string bundleName, params (string FileName, string Text)[] files) =>
        File.WriteAllBytes(Path.Combine(folder, bundleName),
            AssetBundleBuilder.Build(files.Select(f => (f.FileName, Encoding.UTF8.GetBytes(f.Text)))));

    /// <summary>Writes the manifest bundle into the shipped folder.</summary>
    public void WriteManifest(string[] dirs, (string Name, int[] Deps)[] bundles, (int Dir, string Name, int Bundle)[] assets,
        string[]? activeVariants = null)
    {
        var manifest = new
        {
            activeVariants = activeVariants ?? [],
            assets = assets.Select(a => new { bundle = a.Bundle, dir = a.Dir, name = a.Name }),
            bundles = bundles.Select((b, i) => new { deps = b.Deps, hash = "", id = i, len = 0, name = b.Name }),
            dirs,
        };
        WriteBundle(Shipped, "manifest.engine3d", ("Manifest.asset", JsonSerializer.Serialize(manifest)));
    }

    /// <summary>Initialises the loader and runs frames until the manifest is loaded.</summary>
    public ManifestRequest Initialize()
    {
        var request = Assets.Initialize();
        Engine.RunUntil(() => request.isDone);
        Engine.Frame();
        return request;
    }

    /// <summary>Hands unused requests to the frame update and runs one frame.</summary>
    public void RemoveUnusedAndStep()
    {
        Assets.RemoveUnusedAssets();
        Engine.Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
