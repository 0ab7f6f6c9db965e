using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tools.Build;

/// <summary>
/// Which bundle each content file goes into: the lower-cased name of its top folder under "HotUpdateResources",
/// unless the content folder's "bundles.json" maps a folder (e.g. <c>{ "UI/Login": "login" }</c>) to a bundle of
/// its own; the longest matching folder wins.
/// </summary>
internal sealed partial class BundleRules
{
    public const string FileName = "bundles.json";

    private readonly List<(string Folder, string Bundle)> _rules;

    private BundleRules(List<(string, string)> rules) => _rules = rules;

    public static BundleRules Load(string contentFolder)
    {
        var file = Path.Combine(contentFolder, FileName);
        if (!File.Exists(file)) return new BundleRules([]);
        Dictionary<string, string>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{file}: {exception.Message}", exception);
        }
        var rules = new List<(string, string)>();
        foreach (var (folder, bundle) in map ?? [])
        {
            if (!BundleName().IsMatch(bundle))
                throw new InvalidDataException($"{file}: the bundle name '{bundle}' for '{folder}' may only hold a-z, 0-9, '_' and '-'.");
            rules.Add((folder.Trim('/'), bundle));
        }
        return new BundleRules([.. rules.OrderByDescending(r => r.Item1.Length)]);
    }

    /// <summary>The bundle file name for a file at <paramref name="relativePath"/> under "HotUpdateResources" ("/" separated).</summary>
    public string BundleFor(string relativePath)
    {
        foreach (var (folder, bundle) in _rules)
            if (relativePath.StartsWith(folder + "/", StringComparison.Ordinal)) return bundle + Engine.AssetBundle.Extension;
        return relativePath.Split('/')[0].ToLowerInvariant() + Engine.AssetBundle.Extension;
    }

    [GeneratedRegex("^[a-z0-9_-]+$")]
    private static partial Regex BundleName();
}
