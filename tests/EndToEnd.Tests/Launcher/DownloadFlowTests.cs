using System.Security.Cryptography;
using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;
using Engine;
using Testing;
using Kestrel.Update;
using Server.Content;
using Tools.Build;

namespace EndToEnd.Tests.Launcher;

/// <summary>The real player's resource update, clicked through in its window: from an empty data folder to the game scene.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class DownloadFlowTests : IDisposable
{
    private const string GameSceneLoaded = "Game scene loaded: Login.engine";

    // A bundle large enough, at the throttled rate, that the player is still downloading it when the test kills it.
    private const int PaddingBytes = 3 * 1024 * 1024;
    private const string PaddingFolder = "Padding";
    private const string PaddedBundle = "padding" + AssetBundle.Extension;
    private const int ThrottledBytesPerSecond = 512 * 1024;
    private const int KillAfterBytes = 256 * 1024;
    private static readonly TimeSpan PartialTimeout = TimeSpan.FromSeconds(60);

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-download-").FullName;

    public DownloadFlowTests(XvfbDisplay display) => _display = display;

    private string Downloads => Path.Combine(_folder, "data", "DLC");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void From_an_empty_data_folder_the_player_builds_and_serves_the_sample_content_downloads_it_and_runs_the_hot_fix_game()
    {
        var contentPort = PlayerProcess.FreePort();
        using (var player = Start($"http://127.0.0.1:{contentPort}/DLC/"))
        {
            player.WaitForLine($"Development content server on http://127.0.0.1:{contentPort}/DLC/");
            AcceptPrivacy(player);
            ClickStart(player);
            player.WaitForLine(GameSceneLoaded);
            // The hot-fix entry's window, bound to the profile the game read, answers a click through the services.
            player.WaitForLine(@"Touchable GameWindow/trackBtn: centre");
            Assert.True(player.HasPrinted(@"Welcome, Kestrel \(level 1\)"), player.Output);
            player.Click("GameWindow/trackBtn");
            player.WaitForLine("Event tracked");
            player.Click("GameWindow/loginBtn");
            player.Click("LoginDialog/loginBtn");
            player.WaitForLine("Logged in as ");
            player.Click("GameWindow/adBtn");
            player.WaitForLine("Rewarded with 10 coins");
            player.Click("videoOverlay/closeButton");
            player.Click("GameWindow/buyBtn");
            player.Click("PayDialog/payBtn");
            player.WaitForLine("Bought coins_100");
            player.Click("GameWindow/exitBtn");
            player.Click("ExitConfirmWindow/okBtn");
            Assert.Equal(0, player.WaitForExit());
            Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
        }
        var served = Path.Combine(_folder, "data", "SampleContent", "built", "DLC", Application.PlatformName);
        var (_, records) = Versions.ReadVersionFile(Path.Combine(served, Versions.Filename));
        foreach (var record in records.Skip(1))
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, record.name)), File.ReadAllBytes(Path.Combine(Downloads, record.name)));
    }

    [Fact]
    public async Task A_player_killed_mid_download_resumes_from_its_partial_file_on_the_next_start()
    {
        var served = BuildPaddedContent();
        var (_, records) = Versions.ReadVersionFile(Path.Combine(served, "DLC", Application.PlatformName, Versions.Filename));
        var padded = records.Single(r => r.name == PaddedBundle);
        await using var server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(served, "DLC"), BytesPerSecond = ThrottledBytesPerSecond,
        });
        using var proxy = new FaultProxy(server.Address);
        var partial = Path.Combine(Downloads, padded.hash);

        var first = Start(proxy.Address + "/DLC/");
        using (first)
        {
            AcceptPrivacy(first);
            ClickStart(first);
            first.WaitForLine("Start Download：.*" + padded.name);
            Assert.True(SpinWait.SpinUntil(() => Length(partial) >= KillAfterBytes, PartialTimeout), first.Output);
        }
        var kept = Length(partial);
        Assert.True(kept >= KillAfterBytes && kept < padded.len, $"{kept} bytes kept of {padded.len}. Output:\n{first.Output}");

        using (var second = Start(proxy.Address + "/DLC/"))
        {
            second.WaitForLine(@"Touchable NoticeWindow/closeButton");
            second.Click("NoticeWindow/closeButton");
            ClickStart(second);
            second.WaitForLine(GameSceneLoaded);
            Assert.False(second.HasPrinted(@"\[(Exception|Error)\]"), second.Output);
        }
        var path = $"/DLC/{Application.PlatformName}/{padded.name}";
        Assert.Equal(["bytes=0-", $"bytes={kept}-"], proxy.Requests.Where(r => r.Path == path).Select(r => r.Range));
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(served, "DLC", Application.PlatformName, padded.name)),
            File.ReadAllBytes(Path.Combine(Downloads, padded.name)));
        Assert.False(File.Exists(partial));
    }

    /// <summary>The sample content with a large text asset added, built by the test with the content tool's builder.</summary>
    private string BuildPaddedContent()
    {
        var source = Path.Combine(_folder, "source");
        var samples = SampleContentFolder();
        foreach (var file in Directory.EnumerateFiles(samples, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(source, Path.GetRelativePath(samples, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var padding = Path.Combine(source, ContentBuilder.ResourcesFolder, PaddingFolder, "padding.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(padding)!);
        File.WriteAllBytes(padding, RandomNumberGenerator.GetBytes(PaddingBytes));
        var output = Path.Combine(_folder, "content");
        ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = source, OutputFolder = output, Platform = Application.PlatformName, Version = 1,
            StreamingAssetsFolder = Path.Combine(_folder, "streaming"),
            ScriptsFolder = Path.Combine(samples, "..", "HotUpdateScripts"),
            SigningKeyFile = Path.Combine(samples, "..", "Keys", "hotfix-signing.development-only.pem"),
        }, TextWriter.Null);
        return output;
    }

    private static string SampleContentFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No samples/Content above {AppContext.BaseDirectory}.");
    }

    private static long Length(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;

    private RunningPlayer Start(string contentServerAddress) => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": 960, "height": 540, "title": "Kestrel download test" },
          "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming",
          "internetReachability": "ReachableViaLocalAreaNetwork", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}", "contentServerAddress": "{{contentServerAddress}}" } }
        """,
        _display.Name);
}
