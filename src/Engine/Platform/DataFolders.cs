namespace Engine;

/// <summary>The default folders of a product: per-user data, the executable's folder and its streaming assets.</summary>
internal static class DataFolders
{
    public const string StreamingAssetsFolderName = "StreamingAssets";

    /// <summary>The folder of the running executable, without a trailing separator.</summary>
    public static string ExecutableFolder() => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>The per-user data folder of the product on the running operating system.</summary>
    public static string PersistentDataPath(string companyName, string productName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS()) root = Path.Combine(home, "Library", "Application Support");
        else root = XdgDataHome(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
        return Path.Combine(root, companyName, productName);
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path (the XDG rules ignore relative ones), else ~/.local/share.</summary>
    public static string XdgDataHome(string? variable, string home) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable) ? variable : Path.Combine(home, ".local", "share");
}
