namespace Tools.Build;

/// <summary>What <c>kestrel build</c> builds: from a content folder into a server folder (and the shipped version file).</summary>
public sealed record BuildOptions
{
    /// <summary>Folder that holds "Assets/HotUpdateResources".</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Folder that receives "DLC/&lt;platform&gt;/" and "DLC/&lt;platform&gt;2/".</summary>
    public required string OutputFolder { get; init; }

    /// <summary>Platform folder name: "Linux", "Windows", "OSX", "Android", "iOS".</summary>
    public required string Platform { get; init; }

    /// <summary>Version number of this resource set; higher is newer.</summary>
    public int Version { get; init; } = 1;

    /// <summary>Encrypts the bundles with this key (the engine's bundle key) when given.</summary>
    public string? BundleKey { get; init; }

    /// <summary>A UTF-8 text file published as the server announcement.</summary>
    public string? AnnouncementFile { get; init; }

    /// <summary>Where to write the version file the player ships in its streaming assets.</summary>
    public string? StreamingAssetsFolder { get; init; }

    /// <summary>The hot-fix scripts folder compiled into the content's "Dll" folder; null builds content without a
    /// hot-fix assembly.</summary>
    public string? ScriptsFolder { get; init; }

    /// <summary>The key the hot-fix assembly is encrypted under: the player's assembly key (16, 24 or 32 bytes of UTF-8).</summary>
    public string AssemblyKey { get; init; } = Kestrel.Settings.BuildSettings.DefaultDevelopmentKey;

    /// <summary>The PEM file of the ECDSA P-256 private key that signs the hot-fix assembly and the version files;
    /// needed with <see cref="ScriptsFolder"/>. Without it the version files go unsigned, which only a development
    /// player accepts.</summary>
    public string? SigningKeyFile { get; init; }
}
