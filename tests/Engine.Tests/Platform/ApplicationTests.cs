/*
 * Checks the application-wide facts and events: options and their defaults, rejection of bad
 * options, platform names, focus, quitting and network reachability. All of it is static state on
 * Application, so the constructor and Dispose both call Reset around each test. Most tests set
 * something through Application and read it back, and the few that depend on the host system
 * assert only what holds on that machine.
 */
namespace Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    // An engine an earlier test shut down leaves its quit request behind.
    public ApplicationTests() => Application.Reset();

    /// <summary>
    /// Leaves no options or quit request to the test classes that run afterwards.
    /// </summary>
    public void Dispose() => Application.Reset();

    [Fact]
    public void Options_set_the_facts_and_paths_become_absolute()
    {
        using var folder = new TemporaryFolder();
        // The persistent path is given with a trailing separator on purpose: the assertion below
        // expects it trimmed.
        Application.Initialize(new ApplicationOptions
        {
            PersistentDataPath = folder.File("data") + Path.DirectorySeparatorChar,
            StreamingAssetsPath = folder.File("streaming"),
            DataPath = folder.Path,
            ProductName = "Kestrel",
            CompanyName = "Acme",
            Version = "1.4.2",
            Platform = RuntimePlatform.Android,
            SystemLanguage = SystemLanguage.ChineseTraditional,
            InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork,
        });

        Assert.Equal(folder.File("data"), Application.PersistentDataPath);
        Assert.Equal(folder.File("streaming"), Application.StreamingAssetsPath);
        Assert.Equal(folder.Path, Application.DataPath);
        Assert.Equal(("Kestrel", "Acme", "1.4.2"), (Application.ProductName, Application.CompanyName, Application.Version));
        Assert.Equal("Android", Application.PlatformName);
        Assert.Equal(SystemLanguage.ChineseTraditional, Application.SystemLanguage);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
        // No device type was given. It follows from the Android platform set above.
        Assert.Equal(DeviceType.Handheld, SystemInfo.DeviceType);
        // Initialize only records the path; creating the folder is left to whoever first writes
        // there.
        Assert.False(Directory.Exists(folder.File("data")));
    }

    [Fact]
    public void Defaults_put_data_per_company_and_product_and_streaming_assets_next_to_the_executable()
    {
        Application.Initialize(new ApplicationOptions { CompanyName = "Acme", ProductName = "Kestrel" });

        Assert.EndsWith(Path.Combine("Acme", "Kestrel"), Application.PersistentDataPath);
        Assert.True(Path.IsPathRooted(Application.PersistentDataPath));
        // BaseDirectory usually ends with a separator, so it is trimmed to make the comparison
        // exact.
        Assert.Equal(Path.Combine(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), "StreamingAssets"),
            Application.StreamingAssetsPath);
        Assert.False(string.IsNullOrEmpty(Application.Version));
        Assert.False(string.IsNullOrEmpty(Application.EngineVersion));
        // The default platform is that of the host, so these values are asserted only when the
        // test runs on Linux.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(RuntimePlatform.LinuxPlayer, Application.Platform);
            Assert.Equal(DeviceType.Desktop, SystemInfo.DeviceType);
        }
    }

    [Theory]
    [InlineData("/srv/data", "/srv/data")]
    [InlineData(null, "/home/ada/.local/share")]
    [InlineData("", "/home/ada/.local/share")]
    [InlineData("relative/data", "/home/ada/.local/share")]
    public void Linux_data_home_follows_the_xdg_rules(string? variable, string expected)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // Only an absolute path in the variable is honoured. Null, empty and relative values fall
        // back to .local/share under the home folder.
        Assert.Equal(expected, DataFolders.XdgDataHome(variable, "/home/ada"));
    }

    [Theory]
    [InlineData(nameof(ApplicationOptions.ProductName), "a/b")]
    [InlineData(nameof(ApplicationOptions.ProductName), "..")]
    [InlineData(nameof(ApplicationOptions.CompanyName), " ")]
    [InlineData(nameof(ApplicationOptions.PersistentDataPath), "")]
    [InlineData(nameof(ApplicationOptions.Version), " ")]
    public void A_bad_option_is_named_in_the_error_and_changes_nothing(string option, string value)
    {
        // Remembered so that the last assertion can show that a rejected Initialize left the path
        // alone.
        var before = Application.PersistentDataPath;
        // Each bad value, except a bad path itself, travels with a good path, "/elsewhere". If
        // options were applied one by one before the check failed, that path would show up in
        // Application.
        var options = option switch
        {
            nameof(ApplicationOptions.ProductName) => new ApplicationOptions { ProductName = value, PersistentDataPath = "/elsewhere" },
            nameof(ApplicationOptions.CompanyName) => new ApplicationOptions { CompanyName = value, PersistentDataPath = "/elsewhere" },
            nameof(ApplicationOptions.PersistentDataPath) => new ApplicationOptions { PersistentDataPath = value },
            _ => new ApplicationOptions { Version = value, PersistentDataPath = "/elsewhere" },
        };

        var error = Assert.Throws<ArgumentException>(() => Application.Initialize(options));

        // The message has to carry both the option's full name and the quoted value, so that even
        // a blank value can be spotted.
        Assert.Contains($"ApplicationOptions.{option}", error.Message);
        Assert.Contains($"'{value}'", error.Message);
        Assert.Equal(before, Application.PersistentDataPath);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    public void Platform_names_name_the_content_folders(RuntimePlatform platform, string name) =>
        Assert.Equal(name, platform.PlatformName());

    [Fact]
    public void Focus_changes_are_raised_once_per_change()
    {
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;

        // The application starts out focused, so the first report is a change, the second repeats
        // it and is swallowed, and the third changes it back: two events from three reports.
        Application.ReportFocus(false);
        Application.ReportFocus(false);
        Application.ReportFocus(true);

        Assert.Equal([false, true], seen);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void Quit_raises_quitting_once_and_leaves_the_request_for_the_frame_loop()
    {
        var quitting = 0;
        Application.Quitting += () => quitting++;

        Application.Quit();
        // A second request while one is pending must not raise the event again.
        Application.Quit();

        Assert.Equal(1, quitting);
        // Quit does not end anything by itself. The flag stays set until Reset clears it, so a
        // frame loop can read it later.
        Assert.True(Application.IsQuitRequested);
        Application.Reset();
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void Reachability_override_can_be_changed_at_run_time_and_removed()
    {
        Application.InternetReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);

        Application.InternetReachabilityOverride = null;
        // With the override gone the answer depends on the machine, so the test asks only for a
        // defined enum value.
        Assert.True(Enum.IsDefined(Application.InternetReachability));
    }
}
