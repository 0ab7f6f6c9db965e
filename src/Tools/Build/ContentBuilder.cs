using System.Security.Cryptography;
using Engine;
using Json;
using Kestrel.HotFix.Host;
using Kestrel.Update;
using Tools.Console;

namespace Tools.Build;

/// <summary>
/// Builds a content folder into the server folders: one bundle per content folder (or per rule), the manifest
/// bundle, the data file and the version file in "DLC/&lt;platform&gt;/", the same in "DLC/&lt;platform&gt;2/", the
/// announcement, and the version file the player ships. Every bad input stops the build with a message naming it.
/// </summary>
public static class ContentBuilder
{
    /// <summary>Where the content lies inside a content folder.</summary>
    public const string ResourcesFolder = "Assets/HotUpdateResources";

    /// <summary>File name of the manifest bundle in a platform folder.</summary>
    public const string ManifestBundle = "manifest" + AssetBundle.Extension;

    /// <summary>Name of the manifest asset inside its bundle.</summary>
    public const string ManifestAssetName = "Manifest.asset";

    /// <summary>Suffix of the announcement file after the platform name, beside the platform folders.</summary>
    public const string AnnounceSuffix = "_Announce.txt";

    /// <summary>Builds and returns the platform folder; progress goes to <paramref name="output"/>.</summary>
    public static string Build(BuildOptions options, TextWriter output)
    {
        var resources = Path.Combine(options.ContentFolder, ResourcesFolder);
        if (!Directory.Exists(resources)) throw new DirectoryNotFoundException($"The content folder has no {ResourcesFolder}: {resources}");
        if (options.AnnouncementFile is { } announce && !File.Exists(announce))
            throw new FileNotFoundException($"The announcement file {announce} does not exist.");
        if (options.ScriptsFolder is not null && options.SigningKeyFile is null)
            throw new ArgumentException("A build with hot-fix scripts needs the signing key file of the hot-fix assembly.");
        using var signingKey = options.SigningKeyFile is { } keyFile ? SigningKey.Read(keyFile) : null;
        var generated = options.ScriptsFolder is { } scripts ? BuildHotFix(options, scripts, signingKey!, output) : [];
        var bundles = Group(resources, BundleRules.Load(options.ContentFolder), generated);

        var dlc = Path.Combine(options.OutputFolder, "DLC");
        var platformFolder = Path.Combine(dlc, options.Platform);
        if (Directory.Exists(platformFolder)) Directory.Delete(platformFolder, recursive: true);
        Directory.CreateDirectory(platformFolder);

        var manifest = new Manifest();
        var dirs = new List<string>();
        var assets = new List<AssetRef>();
        var bundleRefs = new List<BundleRef>();
        var progress = new ProgressBar(output, "bundles", bundles.Count);
        foreach (var (name, files) in bundles)
        {
            var bytes = AssetBundleBuilder.Build(files.Select(f => (Path.GetFileName(f.Path), File.ReadAllBytes(f.Path))), options.BundleKey);
            File.WriteAllBytes(Path.Combine(platformFolder, name), bytes);
            var id = bundleRefs.Count;
            bundleRefs.Add(new BundleRef { id = id, name = name, len = bytes.Length, hash = Utility.GetCRC32Hash(bytes) });
            foreach (var file in files)
            {
                var dir = ResourcesFolder + "/" + Path.GetDirectoryName(file.Relative)!.Replace('\\', '/');
                var dirIndex = dirs.IndexOf(dir.TrimEnd('/'));
                if (dirIndex < 0)
                {
                    dirs.Add(dir.TrimEnd('/'));
                    dirIndex = dirs.Count - 1;
                }
                assets.Add(new AssetRef { bundle = id, dir = dirIndex, name = Path.GetFileName(file.Path) });
            }
            progress.Step(name);
        }
        manifest.dirs = [.. dirs];
        manifest.assets = [.. assets];
        manifest.bundles = [.. bundleRefs];
        var manifestBytes = AssetBundleBuilder.Build([(ManifestAssetName, System.Text.Encoding.UTF8.GetBytes(JsonMapper.ToJson(manifest)))], options.BundleKey);
        File.WriteAllBytes(Path.Combine(platformFolder, ManifestBundle), manifestBytes);

        Versions.BuildVersions(platformFolder, [.. bundles.Keys, ManifestBundle], options.Version);
        if (signingKey is not null) SignVersionFile(platformFolder, signingKey);
        output.WriteLine($"version {options.Version}: {bundles.Count + 1} bundles, {new FileInfo(Path.Combine(platformFolder, Versions.Dataname)).Length} bytes in the data file");

        CopyFolder(platformFolder, platformFolder + "2");
        if (options.AnnouncementFile is { } announcement)
            File.Copy(announcement, Path.Combine(dlc, options.Platform + AnnounceSuffix), overwrite: true);
        if (options.StreamingAssetsFolder is { } streaming) WriteShippedVersion(streaming);
        return platformFolder;
    }

    /// <summary>
    /// Compiles the scripts: the plain assembly and symbols go where a player in development mode reads them with
    /// "&lt;out&gt;" as its project folder, the encrypted assembly and its signature into "&lt;out&gt;/HotUpdateScripts/";
    /// returns the two assets that go into the content's "Dll" folder.
    /// </summary>
    private static List<(string Path, string Relative)> BuildHotFix(BuildOptions options, string scripts, ECDsa signingKey, TextWriter output)
    {
        var assets = HotFixBuild.Build(scripts, options.AssemblyKey, signingKey);
        var folder = Path.Combine(options.OutputFolder, HotFixAssembly.Name);
        Directory.CreateDirectory(folder);
        var plain = Path.Combine(options.OutputFolder, InitKestrel.DLLPath);
        Directory.CreateDirectory(Path.GetDirectoryName(plain)!);
        File.WriteAllBytes(plain, assets.Image.Assembly);
        File.WriteAllBytes(Path.Combine(options.OutputFolder, InitKestrel.PdbPath), assets.Image.Symbols);
        var bytes = Path.Combine(folder, InitKestrel.BytesAsset);
        var signature = Path.Combine(folder, HotFixSignature.AssetName);
        File.WriteAllBytes(bytes, assets.Encrypted);
        File.WriteAllText(signature, assets.Signature);
        output.WriteLine($"hot-fix assembly: {assets.Image.Assembly.Length} bytes from {scripts}, encrypted and signed");
        return
        [
            (bytes, HotFixBuild.ContentFolder + "/" + InitKestrel.BytesAsset),
            (signature, HotFixBuild.ContentFolder + "/" + HotFixSignature.AssetName),
        ];
    }

    /// <summary>Writes the version file's detached signature beside it, which players outside development require.</summary>
    private static void SignVersionFile(string platformFolder, ECDsa signingKey)
    {
        var versionFile = Path.Combine(platformFolder, Versions.Filename);
        File.WriteAllText(versionFile + VersionFileSignature.Suffix, VersionFileSignature.Sign(File.ReadAllBytes(versionFile), signingKey));
    }

    /// <summary>The files of each bundle, in a stable order; two files of one name in one bundle stop the build.
    /// Folders whose name ends in "~" (the development-only plain assembly's) never ship.</summary>
    private static SortedDictionary<string, List<(string Path, string Relative)>> Group(string resources, BundleRules rules,
        IEnumerable<(string Path, string Relative)> generated)
    {
        var bundles = new SortedDictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        var names = new Dictionary<(string Bundle, string Name), string>();
        var found = Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(file => (Path: file, Relative: Path.GetRelativePath(resources, file).Replace('\\', '/')));
        foreach (var (file, relative) in found.Concat(generated))
        {
            var parts = relative.Split('/');
            if (parts.Any(p => p.StartsWith('.')) || parts[..^1].Any(p => p.EndsWith('~')) || !relative.Contains('/')) continue;
            var bundle = rules.BundleFor(relative);
            var key = (bundle, Path.GetFileName(file));
            if (names.TryGetValue(key, out var first))
                throw new InvalidDataException($"Bundle {bundle} would hold two assets named {key.Item2}: {first} and {relative}.");
            names[key] = relative;
            if (!bundles.TryGetValue(bundle, out var files)) bundles[bundle] = files = [];
            files.Add((file, relative));
        }
        return bundles;
    }

    /// <summary>The player ships no bundles: its version file has version 0 and only the data file's record.</summary>
    private static void WriteShippedVersion(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Versions.Filename);
        // Through a temporary file and a rename: a player reading it meanwhile sees the old file or the new one.
        var temporary = path + ".tmp";
        using (var writer = new BinaryWriter(File.Create(temporary), System.Text.Encoding.UTF8))
        {
            writer.Write(0);
            writer.Write(1);
            new VFile { name = Versions.Dataname, len = 0, hash = Utility.GetCRC32Hash([]) }.Serialize(writer);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
