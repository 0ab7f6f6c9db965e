using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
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
            player.SaveScreenshot(Path.Combine(AppContext.BaseDirectory, "screenshots", "game", "en-960x540-game.png"));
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

    [Fact]
    public async Task A_player_killed_at_random_points_of_a_many_file_download_never_leaves_a_hash_its_files_do_not_have()
    {
        // Small files at the throttled rate: a slot puts one in place every few milliseconds, so a kill finds some that
        // are in place and not yet recorded.
        const int Bundles = 60;
        const int BundleBytes = 8 * 1024;
        var seed = Random.Shared.Next();
        var random = new Random(seed);
        var served = BuildPaddedContent(Bundles, BundleBytes);
        var platform = Path.Combine(served, "DLC", Application.PlatformName);
        await using var server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(served, "DLC"), BytesPerSecond = ThrottledBytesPerSecond,
        });
        var address = server.Address + "/DLC/";

        for (var kill = 0; kill < 3; kill++)
        {
            // From the second run on, the bundles already downloaded are replaced: their old hashes must not outlive them.
            if (kill > 0) BuildPaddedContent(Bundles, BundleBytes, version: kill + 1);
            var (_, listed) = Versions.ReadVersionFile(Path.Combine(platform, Versions.Filename));
            using (var player = Start(address))
            {
                if (kill == 0) AcceptPrivacy(player);
                else CloseNotice(player);
                ClickStart(player);
                player.WaitForLine($" OnFinished:{random.Next(1, Bundles / 3)}, ");
                // Killed once a bundle is in place that the player had not reported when last read: often between a
                // rename and its record.
                Assert.True(SpinWait.SpinUntil(() => InPlace(listed) > Reported(player), PartialTimeout), player.Output);
            }
            AssertEveryHashMatches($"seed {seed}, kill {kill}");
        }
        using (var last = Start(address))
        {
            CloseNotice(last);
            ClickStart(last);
            last.WaitForLine(GameSceneLoaded);
        }
        AssertEveryHashMatches($"seed {seed}, after the last run");
        var (_, records) = Versions.ReadVersionFile(Path.Combine(platform, Versions.Filename));
        foreach (var record in records.Skip(1))
            Assert.Equal(File.ReadAllBytes(Path.Combine(platform, record.name)), File.ReadAllBytes(Path.Combine(Downloads, record.name)));
    }

    /// <summary>How many of the listed padding bundles (each version changes them all) are in the download folder as listed.</summary>
    private int InPlace(IEnumerable<VFile> records) => records.Count(record =>
        record.name.StartsWith(PaddingFolder.ToLowerInvariant(), StringComparison.Ordinal)
        && Length(Path.Combine(Downloads, record.name)) == record.len
        && Utility.GetCRC32HashOfFile(Path.Combine(Downloads, record.name)) == record.hash);

    /// <summary>How many padding bundles the player has reported complete; it records them after it reports them.</summary>
    private static int Reported(RunningPlayer player) => Regex.Count(player.Output, "Complete Download：[^\n]*/padding");

    /// <summary>What the hash cache in the player's preferences says of each file in the download folder is true.</summary>
    private void AssertEveryHashMatches(string when)
    {
        Preferences.Open(Path.Combine(_folder, "data", Preferences.FileName));
        try
        {
            FileHashDic.Init();
            foreach (var (name, record) in FileHashDic.dic)
            {
                var file = Path.Combine(Downloads, name);
                if (File.Exists(file)) Assert.True(Utility.GetCRC32HashOfFile(file) == record.hash, $"{name} is not {record.hash} ({when})");
            }
        }
        finally
        {
            Preferences.Close();
        }
    }

    /// <summary>The sample content with a large text asset added, built by the test with the content tool's builder.</summary>
    private string BuildPaddedContent() => BuildPaddedContent(bundles: 1, PaddingBytes);

    /// <summary>
    /// The sample content with random text assets added, one per bundle ("padding" for one bundle, else "padding0" and
    /// on), built by the test with the content tool's builder. A later version replaces the served content with new
    /// random assets and leaves the player's shipped version as the first build wrote it.
    /// </summary>
    private string BuildPaddedContent(int bundles, int bytes, int version = 1)
    {
        var suffix = version == 1 ? "" : version.ToString(CultureInfo.InvariantCulture);
        var source = Path.Combine(_folder, "source" + suffix);
        var samples = SampleContentFolder();
        foreach (var file in Directory.EnumerateFiles(samples, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(source, Path.GetRelativePath(samples, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        for (var i = 0; i < bundles; i++)
        {
            var folder = bundles == 1 ? PaddingFolder : PaddingFolder + i.ToString(CultureInfo.InvariantCulture);
            var padding = Path.Combine(source, ContentBuilder.ResourcesFolder, folder, "padding.bytes");
            Directory.CreateDirectory(Path.GetDirectoryName(padding)!);
            File.WriteAllBytes(padding, RandomNumberGenerator.GetBytes(bytes));
        }
        var output = Path.Combine(_folder, "content");
        ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = source, OutputFolder = output, Platform = Application.PlatformName, Version = version,
            StreamingAssetsFolder = Path.Combine(_folder, "streaming" + suffix),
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

    // An English run: the game's messages are asserted in English.
    private RunningPlayer Start(string contentServerAddress) => RunningPlayer.Start(_folder,
        $$"""
        { "window": { "width": 960, "height": 540, "title": "Kestrel download test" },
          "developmentMode": true, "persistentDataPath": "data", "streamingAssetsPath": "streaming",
          "internetReachability": "ReachableViaLocalAreaNetwork", "targetFrameRate": 60, "scenes": [ "Scenes/Launcher" ],
          "build": { "gameServerAddress": "http://127.0.0.1:{{PlayerProcess.FreePort()}}", "contentServerAddress": "{{contentServerAddress}}" } }
        """,
        _display.Name, "--language", "en");
}
