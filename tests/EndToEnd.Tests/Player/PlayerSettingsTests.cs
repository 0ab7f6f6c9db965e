/*
 * Checks how the player takes its configuration, at two levels. The loading and parsing tests call
 * PlayerSettings.Load and CommandLine.Parse directly and look at the values or the exception
 * message. The others start the real player with a setup it must refuse and check the exit code
 * and output: 2 for a refused option, 3 for a display that does not answer, 4 for an unusable data
 * folder. None of them needs a working X display, so the class joins no display collection.
 */
using global::Player.Settings;

namespace EndToEnd.Tests.Player;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row gets its own folder and
    /// can write player.json without meeting another row's file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Reads the file from the test output folder. The scene list is compared whole and in order,
    /// so adding or reordering a shipped scene means changing this test too.
    /// </summary>
    [Fact]
    public void The_shipped_settings_file_reads_with_comments()
    {
        var settings = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, PlayerSettings.DefaultFileName));
        Assert.Equal(["Scenes/Launcher", "Scenes/Demo", "Scenes/FacetsDemo"], settings.Scenes);
        Assert.True(settings.DevelopmentMode);
        Assert.Equal(960, settings.Window.Width);
    }

    /// <summary>
    /// Only the first scene is pinned here; further scenes may follow it in the file.
    /// </summary>
    [Fact]
    public void The_shipped_facets_demo_settings_run_the_demo_first()
    {
        var settings = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, "facets-demo.json"));

        Assert.Equal("Scenes/FacetsDemo", settings.Scenes[0]);
        Assert.Equal((960, 540), (settings.Window.Width, settings.Window.Height));
    }

    /// <summary>
    /// The relative folders must come back joined to the folder that holds player.json, whatever
    /// the current directory is. The reachability value is given as the enum member's name.
    /// </summary>
    [Fact]
    public void Folders_are_relative_to_the_settings_file_and_reachability_reads_by_name()
    {
        var file = Path.Combine(_folder, "player.json");
        File.WriteAllText(file, """{ "scenes": ["a"], "persistentDataPath": "data", "sampleContentFolder": "samples", "internetReachability": "NotReachable" }""");
        var settings = PlayerSettings.Load(file);
        Assert.Equal(Path.Combine(_folder, "data"), settings.PersistentDataPath);
        Assert.Equal(Path.Combine(_folder, "samples"), settings.SampleContentFolder);
        Assert.Equal(Engine.NetworkReachability.NotReachable, settings.InternetReachability);
    }

    /// <summary>
    /// Each row breaks one thing and names a fragment the message must contain. In the first row
    /// only the width is given, so the 540 in "0 x 540" is the default height. An unknown field
    /// such as "colour" is an error too, and the last row is JSON cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["a"], "window": { "width": 0 } }""", "window size 0 x 540 must be positive")]
    [InlineData("""{ "scenes": [] }""", "\"scenes\" must list at least the first scene")]
    [InlineData("""{ "scenes": ["a"], "colour": 1 }""", "colour")]
    [InlineData("""{ "scenes": ["a"], "build": { "commandKey": "short" } }""", "build.commandKey must be 16, 24 or 32 bytes")]
    [InlineData("""{ "scenes": ["a"], "build": { "gameServerAddress": "ftp://x" } }""", "build.gameServerAddress must be an http or https address")]
    [InlineData("""{ "scenes": ["a"], "targetFrameRate": "fast" }""", "targetFrameRate")]
    [InlineData("""{ "scenes": ["a"] """, "Settings file")]
    public void A_bad_settings_file_names_the_file_and_the_field(string json, string expected)
    {
        var file = Path.Combine(_folder, "player.json");
        File.WriteAllText(file, json);
        // The loader must turn each kind of failure, malformed JSON included, into this one
        // exception type, with the full file path in its message.
        var error = Assert.Throws<InvalidDataException>(() => PlayerSettings.Load(file));
        Assert.Contains(file, error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Covers a number out of range, an option without its value, an unknown option and an
    /// unsupported value. Assert.Throws wants exactly ArgumentException, so a derived type such as
    /// ArgumentOutOfRangeException would fail the test.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive number")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--fast" }, "Unknown option '--fast'")]
    [InlineData(new[] { "--language", "fr" }, "--language takes en or zh, not 'fr'")]
    public void A_bad_command_line_is_explained(string[] args, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The settings leave out developmentMode, so these rows also show that it is off by default.
    /// </summary>
    [Theory]
    [InlineData("--report-touchables")]
    [InlineData("--gallery", "shots")]
    public void Development_aids_are_refused_outside_development_mode(params string[] option)
    {
        var (exitCode, output) = PlayerProcess.Run(_folder, """{ "scenes": ["Scenes/Launcher"], "persistentDataPath": "data" }""",
            display: null, ["--headless", "--frames", "1", .. option]);

        Assert.Equal(2, exitCode);
        Assert.Contains("--report-touchables and --gallery need \"developmentMode\": true", output);
        // The refusal has to come before the gallery folder is created.
        Assert.False(Directory.Exists(Path.Combine(_folder, "shots")));
    }

    /// <summary>
    /// The search for "server" ignores case and covers the whole output, so the refusal message
    /// itself must do without that word as well.
    /// </summary>
    [Fact]
    public void Without_a_display_the_player_says_how_to_run_it_before_it_starts_anything()
    {
        // Development mode: the servers would start first if the check came late.
        var (exitCode, output) = PlayerProcess.Run(_folder, """{ "scenes": ["Scenes/Launcher"], "persistentDataPath": "data", "developmentMode": true }""",
            display: ":4711");

        Assert.Equal(3, exitCode);
        Assert.Contains("The X display :4711 does not answer.", output);
        Assert.Contains("xvfb-run", output);
        Assert.Contains("--headless", output);
        Assert.DoesNotContain("server", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_one_message_and_an_exit_code()
    {
        // A file where the folder should be stops even a root user, who may write into read-only folders.
        File.WriteAllText(Path.Combine(_folder, "taken"), "");
        var (exitCode, output) = PlayerProcess.Run(_folder, """{ "scenes": ["Scenes/Launcher"], "persistentDataPath": "taken/data", "developmentMode": true }""",
            display: null, "--headless", "--frames", "30");

        Assert.Equal(4, exitCode);
        // The message shows the resolved path, not the "taken/data" of the settings.
        Assert.Contains($"The data folder {Path.Combine(_folder, "taken", "data")} cannot be used", output);
        Assert.Contains("\"persistentDataPath\"", output);
        Assert.DoesNotContain("Exception", output);
    }

    /// <summary>
    /// Passes all the options in one call, so an option that swallowed its neighbour would show up.
    /// The short "zh" comes back as the culture zh-CN.
    /// </summary>
    [Fact]
    public void The_command_line_reads_every_option()
    {
        var line = CommandLine.Parse(["--settings", "x.json", "--headless", "--language", "zh", "--frames", "5", "--screenshot", "shot.png", "--report-touchables", "--gallery", "g"]);
        Assert.Equal("x.json", line.SettingsFile);
        Assert.True(line.Headless);
        Assert.Equal("zh-CN", line.Language?.Name);
        Assert.Equal(5, line.Frames);
        Assert.Equal("shot.png", line.Screenshot);
        Assert.True(line.ReportTouchables);
        Assert.Equal("g", line.GalleryFolder);
    }
}
