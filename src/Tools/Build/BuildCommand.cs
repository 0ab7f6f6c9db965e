/*
 * Turns the option and value pairs of a command line into the BuildOptions that
 * ContentBuilder.Build takes. Parse collects the pairs first, then refuses unknown names and a bad
 * version, and fills in defaults last; its own refusals are ArgumentExceptions. It opens no path,
 * so a missing folder or key file only shows in the build.
 */
using Engine;
using Kestrel.Settings;

namespace Tools.Build;

/// <summary>The options of <c>kestrel build</c>.</summary>
internal static class BuildCommand
{
    /// <summary>The sample game's scripts, relative to the checkout the tool runs in.</summary>
    public const string DefaultScriptsFolder = "samples/HotUpdateScripts";

    /// <summary>The development-only signing key committed beside the sample; a release passes its own.</summary>
    public const string DefaultSigningKeyFile = "samples/Keys/hotfix-signing.development-only.pem";

    /// <summary>The <c>--scripts</c> value that builds content without a hot-fix assembly.</summary>
    public const string NoScripts = "none";

    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i < args.Count; i++)
        {
            // An option in last place has no value: with 3 arguments, i = 2 gives 3 >= 3 and
            // stops.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
                throw new ArgumentException($"'{args[i]}' is not an option with a value.");
            // The key is read before ++i moves to the value, so the loop's i++ lands on the next
            // option; a repeated option keeps its last value.
            values[args[i]] = args[++i];
        }
        var known = new[] { "--content", "--out", "--platform", "--version", "--bundle-key", "--announce", "--streaming", "--scripts", "--assembly-key", "--signing-key" };
        // Names match by exact case, so "--Out" is unknown.
        if (values.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) throw new ArgumentException($"Unknown option '{unknown}'.");
        // Absent gives 1 and "0" passes; "-1", "1.5" or a number beyond int stops.
        var version = values.TryGetValue("--version", out var text) ? int.TryParse(text, out var number) && number >= 0 ? number
            : throw new ArgumentException($"--version needs a whole number of 0 or more, not '{text}'.") : 1;
        // "--scripts none" becomes null, which skips the hot-fix step, yet SigningKeyFile still
        // gets its default, so the build reads that key and signs the version file.
        return new BuildOptions
        {
            ContentFolder = values.GetValueOrDefault("--content") ?? throw new ArgumentException("--content is required."),
            OutputFolder = values.GetValueOrDefault("--out") ?? throw new ArgumentException("--out is required."),
            Platform = values.GetValueOrDefault("--platform") ?? Application.PlatformName,
            Version = version,
            BundleKey = values.GetValueOrDefault("--bundle-key"),
            AnnouncementFile = values.GetValueOrDefault("--announce"),
            StreamingAssetsFolder = values.GetValueOrDefault("--streaming"),
            ScriptsFolder = values.GetValueOrDefault("--scripts", DefaultScriptsFolder) is var scripts && scripts == NoScripts ? null : scripts,
            AssemblyKey = values.GetValueOrDefault("--assembly-key", BuildSettings.DefaultDevelopmentKey),
            SigningKeyFile = values.GetValueOrDefault("--signing-key", DefaultSigningKeyFile),
        };
    }
}
