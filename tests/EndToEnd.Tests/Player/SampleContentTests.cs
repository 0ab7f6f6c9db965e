/*
 * Starts the player three times on one folder with the same settings and reads from its output
 * whether it built the sample content or skipped the build. The order matters: the first run
 * leaves behind the state that lets the second skip, and the edit before the third makes that
 * state stale.
 */
namespace EndToEnd.Tests.Player;

/// <summary>The development player's build of the sample content: done when the sample folder changed, skipped otherwise.</summary>
public sealed class SampleContentTests : IDisposable
{
    private const string Built = "Building the sample content from";
    private const string UpToDate = "is up to date with";

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-sample-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_sample_content_is_rebuilt_only_when_a_file_of_it_changed()
    {
        var source = Path.Combine(_folder, "samples");
        var text = Path.Combine(source, "Assets", "HotUpdateResources", "TextAsset", "welcome.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(text)!);
        File.WriteAllText(text, "hello");
        // Composed once, so the ports picked here stay the same in all three runs and the text
        // file is the one input the test changes.
        var settings = $$"""
            { "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming", "sampleContentFolder": "samples",
              "scenes": [ "Scenes/Demo" ],
              "build": { "contentServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}/DLC/", "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}" } }
            """;

        Assert.Contains(Built, Run(settings));
        Assert.True(File.Exists(Path.Combine(_folder, "streaming", "ver")));
        var second = Run(settings);
        Assert.Contains(UpToDate, second);
        Assert.DoesNotContain(Built, second);

        File.WriteAllText(text, "hello again");
        Assert.Contains(Built, Run(settings));
        var served = Path.Combine(_folder, "data", "SampleContent", "built", "DLC", Engine.Application.PlatformName);
        Assert.True(File.Exists(Path.Combine(served, "textasset.engine3d")));
        // The work folder must be gone after a build, with the result under "built".
        Assert.False(Directory.Exists(Path.Combine(_folder, "data", "SampleContent", "building")));
    }

    /// <summary>
    /// One headless frame is enough to see the build message; a non-zero exit fails here with the
    /// player's output as the message.
    /// </summary>
    private string Run(string settings)
    {
        var (exitCode, output) = PlayerProcess.Run(_folder, settings, display: null, "--headless", "--frames", "1");
        Assert.True(exitCode == 0, output);
        return output;
    }
}
