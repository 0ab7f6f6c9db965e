/*
 * Runs the launcher's updater from the version check to the loaded game scene against a local
 * content server. Publish lays out a signed server folder, WriteShippedVersion stands for the
 * installed application, and StartUpdater builds the components; content has to be in place before
 * StartUpdate. Frames then run until a scene object or a message box appears. The name of the
 * scene's root object tells which folder was loaded, and _messages collects what the updater told
 * its listener.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Json;
using Kestrel.Launcher;
using Kestrel.Tests.Fixtures;
using Kestrel.Update;
using Server.Content;
using Server.Hosting;

namespace Kestrel.Tests.Update;

public sealed class UpdaterTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-updater-").FullName;
    private readonly KestrelBed _bed = new(window: (960, 540));
    private readonly List<string> _messages = [];
    private RunningServer _server = null!;

    private string Data => Path.Combine(_folder, "data");
    /// <summary>
    /// Downloaded files, the version file in force and the temporary files share this folder, so
    /// tests look here to see what was fetched.
    /// </summary>
    private string Downloads => Path.Combine(Data, "DLC");
    private string Streaming => Path.Combine(_folder, "streaming");
    private string Content => Path.Combine(_folder, "content");
    private string Platform => Updater.GetPlatformForAssetBundles();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Streaming);
        Directory.CreateDirectory(Content);
        // The data and streaming paths must be set before an updater starts, since its files are
        // looked for under them.
        Application.Initialize(new ApplicationOptions
        {
            PersistentDataPath = Data, StreamingAssetsPath = Streaming,
            InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        Preferences.Open(Path.Combine(_folder, "prefs.db"));
        // Messages and boxes are compared with texts looked up by number, so the language file has
        // to be loaded first.
        LoginLanguage.LoadText("Text/text_program_login");
        _server = await ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = Content });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _bed.Dispose();
        Preferences.Close();
        // The application's options are static; default ones keep this folder and network state
        // out of later tests.
        Application.Initialize(new ApplicationOptions());
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_fresh_install_takes_the_newer_server_folder_downloads_and_loads_the_game_scene()
    {
        Publish(Platform, version: 5, sceneRoot: "from-folder-1");
        // Version 7 beats both the first folder's 5 and the shipped 4, so the scene of this folder
        // has to be the one that loads.
        Publish(Platform + "2", version: 7, sceneRoot: "from-folder-2");
        WriteShippedVersion(4);
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("from-folder-2") is not null);

        Assert.Equal(7, Versions.LoadVersion(Path.Combine(Data, "DLC", "ver")));
        // The first folder's version file is a temporary copy and is gone once the choice is made.
        Assert.False(File.Exists(Path.Combine(Data, "DLC", "ver1")));
        Assert.Contains(LoginLanguage.GetText(21), _messages);
        Assert.True(File.Exists(Path.Combine(Data, "DLC", "scene.engine3d")));
    }

    /// <summary>
    /// The columns are the state of the signature, whether the build is a development build, and
    /// whether the update goes on. A missing signature appears twice: refused in a normal build and
    /// accepted in a development build.
    /// </summary>
    [Theory]
    [InlineData("signed", false, true)]
    [InlineData("changed", false, false)]
    [InlineData("missing", false, false)]
    [InlineData("not Base64", false, false)]
    [InlineData("missing", true, true)]
    public void Outside_development_a_server_version_file_counts_only_with_a_signature_by_the_builds_key(
        string signature, bool development, bool accepted)
    {
        Application.Initialize(new ApplicationOptions
        {
            PersistentDataPath = Data, StreamingAssetsPath = Streaming, IsDevelopmentBuild = development,
            InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        // Both folders get the same treatment, because a good second folder would let the update
        // go on and hide the refusal.
        foreach (var folder in new[] { Platform, Platform + "2" })
        {
            Publish(folder, version: 5, sceneRoot: "game");
            var versionFile = Path.Combine(Content, folder, "ver");
            // The case "signed" matches no branch and leaves the folder as Publish signed it.
            switch (signature)
            {
                // A forged list: the same bundles under a version of its own, beside the old signature.
                case "changed": Versions.BuildVersions(Path.Combine(Content, folder), ["scene.engine3d", "manifest.engine3d"], 6); break;
                case "missing": File.Delete(versionFile + VersionFileSignature.Suffix); break;
                case "not Base64": File.WriteAllText(versionFile + VersionFileSignature.Suffix, "not a signature"); break;
            }
        }
        WriteShippedVersion(4);
        var updater = StartUpdater();
        using var log = new LogRecorder();

        updater.StartUpdate();

        if (accepted)
        {
            _bed.RunUntil(() => SceneObject.Find("game") is not null);
            return;
        }
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        // The updater remains at the version check, so no later step has used the refused list.
        Assert.Equal(Updater.Step.Versions, updater.step);
        // The shipped version file stays in force; neither server file is kept.
        Assert.Equal(4, Versions.LoadVersion(Path.Combine(Downloads, "ver")));
        Assert.All(new[] { "ver1", "ver2" }, name => Assert.False(File.Exists(Path.Combine(Downloads, name))));
        Assert.False(File.Exists(Path.Combine(Downloads, "scene.engine3d")));
        Assert.Contains(log.Errors, e => e.Contains($"{Platform}2/ver", StringComparison.Ordinal));
    }

    [Fact]
    public void An_update_larger_than_the_free_space_tells_how_much_is_missing_before_fetching_anything()
    {
        // A petabyte bundle: larger than any disk the tests run on.
        const long Huge = 1L << 50;
        foreach (var folder in new[] { Platform, Platform + "2" })
        {
            Publish(folder, version: 5, sceneRoot: "game");
            // The list is signed again after the change, so it passes the signature check and the
            // missing space is what stops the update. The bundle itself need not exist, as nothing
            // is fetched.
            RewriteVersionFile(folder, records => records.Add(new VFile { name = "huge.engine3d", len = Huge, hash = "0badc0de" }));
        }
        WriteShippedVersion(4);
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        _bed.Frame();

        Assert.Equal(Updater.Step.Prepared, updater.step);
        // The first record is left out, so the expected size is the sum of the records after it,
        // among them the petabyte bundle.
        var needed = Downloader.GetDisplaySize(Versions.ReadVersionFile(Path.Combine(Downloads, "ver")).Records.Skip(1).Sum(r => r.len));
        var format = LoginLanguage.GetText(LauncherText.NotEnoughSpaceFormat);
        var text = Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("text")!.text;
        // The text is compared up to the second placeholder, because the value put there is not
        // worked out by the test.
        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, format[..format.IndexOf("{1}", StringComparison.Ordinal)], needed), text);
        Assert.False(File.Exists(Path.Combine(Downloads, "scene.engine3d")));
    }

    [Fact]
    public void Clearing_after_an_update_wipes_the_downloads_and_ends_by_saying_so()
    {
        // Only the first folder is published; the update still completes when the second one has
        // no version file.
        Publish(Platform, version: 5, sceneRoot: "downloaded");
        WriteShippedVersion(4);
        var updater = StartUpdater();
        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("downloaded") is not null);
        // Messages of the update itself are dropped, so the list below holds what clearing alone
        // reports.
        _messages.Clear();

        // OnClear does the work without asking, unlike Clear, which opens a question first.
        updater.OnClear();

        Assert.False(Directory.Exists(Downloads));
        Assert.Equal([LoginLanguage.GetText(LauncherText.ClearingResources), "clear", LoginLanguage.GetText(LauncherText.ResourcesCleared)], _messages);
    }

    [Fact]
    public void Shipped_content_newer_than_the_server_loads_the_game_scene_without_downloading()
    {
        Publish(Platform, version: 5, sceneRoot: "server");
        Publish(Platform + "2", version: 7, sceneRoot: "server");
        // Version 8 is above both server versions, so the shipped bundles are in force and must be
        // present for the scene to load.
        WriteShippedVersion(8);
        // The shipped bundles live in the streaming assets.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, Platform), "*.engine3d")) File.Copy(file, Path.Combine(Streaming, Path.GetFileName(file)));
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("server") is not null);

        // The scene came from the streaming assets, so no copy of it may appear in the download
        // folder.
        Assert.False(File.Exists(Path.Combine(Data, "DLC", "scene.engine3d")));
    }

    // The content ships no hot-fix assembly: the loader's error path runs, and the player is told, not left waiting.
    [Fact]
    public void A_game_scene_whose_assembly_does_not_load_tells_the_player_and_quits_on_the_answer()
    {
        // The scene holds one object whose component starts the hot-fix code, and this text
        // replaces the default scene in both folders.
        const string Scene = """{ "objects": [ { "name": "loader", "components": [ { "type": "InitKestrel" } ] } ] }""";
        Publish(Platform, 5, sceneRoot: "", scene: Scene);
        Publish(Platform + "2", 5, sceneRoot: "", scene: Scene);
        WriteShippedVersion(4);
        // The scene names its component by a string, so the type must be registered before the
        // scene loads.
        ComponentTypes.Register(typeof(Kestrel.HotFix.Host.InitKestrel));
        var updater = StartUpdater();
        using var log = new LogRecorder();

        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);

        Assert.False(Kestrel.HotFix.Host.InitKestrel.Success);
        Assert.Contains(log.Errors, e => e.EndsWith("error! file not exist:HotUpdateScripts.bytes", StringComparison.Ordinal));
        var box = Kestrel.Launcher.Windows.MessageBox.inst.contentPane!;
        // Downloaded content without its code is damaged: the player is offered the repair, and declining quits.
        Assert.Equal(LoginLanguage.GetText(LauncherText.GameDataDamaged), box.GetChild("text")!.text);
        // Showing the box must not quit by itself; the request comes after the player's answer.
        Assert.False(Application.IsQuitRequested);

        _bed.Tap(box.GetChild("noBtn")!);
        _bed.RunUntil(() => Application.IsQuitRequested);
    }

    [Fact]
    public void An_unreadable_shipped_version_file_leaves_the_server_list_to_decide()
    {
        Publish(Platform, version: 5, sceneRoot: "game");
        Publish(Platform + "2", version: 5, sceneRoot: "game");
        // Version 1 is followed by a record count of 0x7FFFFFFF, or 2,147,483,647, with no records
        // after it, so reading the list has to fail.
        File.WriteAllBytes(Path.Combine(Streaming, "ver"), [1, 0, 0, 0, 0xff, 0xff, 0xff, 0x7f]);
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("game") is not null);

        Assert.True(File.Exists(Path.Combine(Downloads, "scene.engine3d")));
    }

    [Fact]
    public void A_damaged_data_file_offers_a_repair_instead_of_stalling()
    {
        Publish(Platform, version: 5, sceneRoot: "game");
        Publish(Platform + "2", version: 5, sceneRoot: "game");
        // The shipped version 8 is above the server's 5, so the update goes straight to loading
        // and meets the damaged data file.
        WriteShippedVersion(8);
        foreach (var file in Directory.GetFiles(Path.Combine(Content, Platform), "*.engine3d")) File.Copy(file, Path.Combine(Streaming, Path.GetFileName(file)));
        // Nothing to fetch, and the data file on disk has a table that claims far more entries than it holds.
        Directory.CreateDirectory(Downloads);
        // The first four bytes claim 2,147,483,647 entries, while three bytes follow.
        File.WriteAllBytes(Path.Combine(Downloads, Versions.Dataname), [0xff, 0xff, 0xff, 0x7f, 1, 2, 3]);
        var updater = StartUpdater();
        // The packed data file has to be enabled before the start, since it is the file damaged
        // here.
        updater.enableVFS = true;

        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        _bed.Frame();

        Assert.Equal(LoginLanguage.GetText(LauncherText.GameDataDamaged), Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("text")!.text);
        Assert.Null(SceneObject.Find("game"));
    }

    [Fact]
    public void Both_server_folders_failing_asks_to_retry()
    {
        // No folder is published, so both requests for a version file fail.
        WriteShippedVersion(1);
        var updater = StartUpdater();
        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        Assert.Equal(Updater.Step.Versions, updater.step);
    }

    // The platform's announcement, when the server has one, says more than the launcher's own text.
    [Theory]
    [InlineData("服务器维护中，请稍后再来。")]
    [InlineData(null)]
    public void Both_server_folders_failing_show_the_announcement_or_else_the_version_error(string? announcement)
    {
        // The announcement lies beside the platform folders, not inside them, under the platform's
        // name with a suffix.
        if (announcement is not null) File.WriteAllText(Path.Combine(Content, Platform + "_Announce.txt"), announcement);
        WriteShippedVersion(1);
        var updater = StartUpdater();
        using var log = new LogRecorder();

        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);

        var text = BoxText();
        if (announcement is not null)
        {
            Assert.Equal(announcement, text);
            return;
        }
        // The download's error is for the log; the player reads the launcher's text.
        Assert.Equal(LoginLanguage.GetText(16), text);
        // The status of the failed request is found in the log, while the box shows the launcher's
        // own text.
        Assert.Contains(log.Entries, e => e.Text.Contains("404", StringComparison.Ordinal));
    }

    // A version file that cannot be read is asked about: retry starts the check again, cancel quits.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_version_file_that_cannot_be_read_asks_to_retry_or_quit(bool retry)
    {
        Publish(Platform, 5, sceneRoot: "game");
        Publish(Platform + "2", 5, sceneRoot: "game");
        // The readable file is kept so that the retry can be given good content later.
        var good = File.ReadAllBytes(Path.Combine(Content, Platform, "ver"));
        // Version 5, then three records that are not there.
        byte[] cut = [.. BitConverter.GetBytes(5), .. BitConverter.GetBytes(3), 0xff];
        foreach (var folder in new[] { Platform, Platform + "2" })
        {
            File.WriteAllBytes(Path.Combine(Content, folder, "ver"), cut);
            // The cut file gets a valid signature; without it the signature check would refuse the
            // file before its records were read, and another text would show.
            SignVersionFile(Path.Combine(Content, folder));
        }
        WriteShippedVersion(4);
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        Assert.Equal(LoginLanguage.GetText(17), BoxText());
        // The first button offers the retry and the second one quits.
        Assert.Equal((LoginLanguage.GetText(15), LoginLanguage.GetText(4)), (Button("okBtn"), Button("noBtn")));

        if (!retry)
        {
            _bed.Tap(Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("noBtn")!);
            _bed.RunUntil(() => Application.IsQuitRequested);
            return;
        }
        // Only the first folder is mended. Its version file is enough for the new check, though
        // the second folder's stays unreadable.
        File.WriteAllBytes(Path.Combine(Content, Platform, "ver"), good);
        SignVersionFile(Path.Combine(Content, Platform));
        _bed.Tap(Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("okBtn")!);
        _bed.RunUntil(() => SceneObject.Find("game") is not null);
        Assert.False(Application.IsQuitRequested);
    }

    // Clearing asks first; confirmed, it deletes the download folder and forgets the hashes of what was in it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_asks_and_a_confirmation_deletes_the_downloads_and_their_hashes(bool confirm)
    {
        Directory.CreateDirectory(Downloads);
        File.WriteAllText(Path.Combine(Downloads, "scene.engine3d"), "downloaded");
        FileHashDic.Init();
        // The hash is recorded as installed, so the test can tell whether clearing forgot it or
        // left it.
        FileHashDic.Update("scene.engine3d", "0badf00d", save: true);
        var updater = StartUpdater();

        updater.Clear();
        _bed.Frame();
        Assert.Equal(LoginLanguage.GetText(6), BoxText());
        Assert.Equal(LoginLanguage.GetText(7), Button("okBtn"));
        _bed.Tap(Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild(confirm ? "okBtn" : "noBtn")!);
        _bed.Frame();

        // Declining leaves the folder and the record alone: the state is then 1 for the matching
        // hash, against 0 after a confirmed clearing.
        Assert.Equal(!confirm, Directory.Exists(Downloads));
        Assert.Equal(confirm ? 0 : 1, FileHashDic.GetState("scene.engine3d", "0badf00d"));
        // Other messages are filtered out; after a refusal neither the message nor the clear event
        // may have been sent.
        Assert.Equal(confirm ? [LoginLanguage.GetText(9), "clear"] : [], _messages.Where(m => m == "clear" || m == LoginLanguage.GetText(9)));
        Assert.Equal(Updater.Step.Wait, updater.step);
    }

    /// <summary>
    /// The columns are the first folder's version, the second's, the shipped one and the folder
    /// expected. In the first row all three are 6 and the first folder is still downloaded; in the
    /// last, 6 beats 4 and 5, so the second folder wins.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 6, "folder-1")]
    [InlineData(5, 5, 4, "folder-1")]
    [InlineData(4, 6, 5, "folder-2")]
    public void The_newer_server_folder_is_chosen_ties_going_to_the_first(int first, int second, int shipped, string loaded)
    {
        Publish(Platform, first, sceneRoot: "folder-1");
        Publish(Platform + "2", second, sceneRoot: "folder-2");
        WriteShippedVersion(shipped);
        var updater = StartUpdater();

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find(loaded) is not null);

        Assert.Equal(Math.Max(first, second), Versions.LoadVersion(Path.Combine(Downloads, "ver")));
        Assert.True(File.Exists(Path.Combine(Downloads, "scene.engine3d")));
    }

    [Fact]
    public void An_installed_update_no_newer_than_the_shipped_version_is_wiped_and_fetched_again()
    {
        Publish(Platform, 9, sceneRoot: "fresh");
        Publish(Platform + "2", 9, sceneRoot: "fresh");
        Directory.CreateDirectory(Downloads);
        // The installed version file says 9, the same as the shipped one, so the old downloads
        // count as outdated.
        File.Copy(Path.Combine(Content, Platform, "ver"), Path.Combine(Downloads, "ver"));
        // This file is in no list, so its absence afterwards shows that the folder was wiped and
        // not merely written over.
        File.WriteAllText(Path.Combine(Downloads, "stale.engine3d"), "left from the old update");
        WriteShippedVersion(9);
        var updater = StartUpdater();
        using var log = new LogRecorder();

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("fresh") is not null);

        Assert.False(File.Exists(Path.Combine(Downloads, "stale.engine3d")));
        Assert.Contains(log.Entries, e => e.Text == "本地流目录版本高于或等于网络目录版本");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_mobile_network_the_download_waits_for_an_answer_unless_nothing_is_to_fetch(bool somethingToFetch)
    {
        // The options are set again with a mobile connection before the updater starts, because
        // the question depends on the kind of network.
        Application.Initialize(new ApplicationOptions
        {
            PersistentDataPath = Data, StreamingAssetsPath = Streaming,
            InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork,
        });
        Publish(Platform, 5, sceneRoot: "game");
        Publish(Platform + "2", 5, sceneRoot: "game");
        if (somethingToFetch)
        {
            WriteShippedVersion(4);
        }
        else
        {
            // The application ships exactly the server's bundles.
            foreach (var file in Directory.GetFiles(Path.Combine(Content, Platform))) File.Copy(file, Path.Combine(Streaming, Path.GetFileName(file)));
        }
        var updater = StartUpdater();

        updater.StartUpdate();
        if (!somethingToFetch)
        {
            _bed.RunUntil(() => SceneObject.Find("game") is not null);
            // With nothing to fetch, the scene loads without the player being asked.
            Assert.False(Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
            return;
        }
        _bed.RunUntil(() => Kestrel.Launcher.Windows.MessageBox.inst.isShowing);
        _bed.Frame();
        // The updater waits before the download step, and the scene bundle is not on disk while
        // the question is open.
        Assert.Equal(Updater.Step.Prepared, updater.step);
        var text = Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("text")!.text ?? "";
        // The size named in the box is that of the scene and manifest bundles together, the two
        // files missing from the install.
        var size = Downloader.GetDisplaySize(new FileInfo(Path.Combine(Content, Platform, "scene.engine3d")).Length
            + new FileInfo(Path.Combine(Content, Platform, "manifest.engine3d")).Length);
        Assert.Contains(size, text);
        Assert.False(File.Exists(Path.Combine(Downloads, "scene.engine3d")));
    }

    [Fact]
    public async Task Losing_focus_stops_the_download_and_regaining_it_resumes_from_the_partial_file()
    {
        var partial = PublishWithPadding();
        await using var slow = await StartSlowServer();
        // The proxy injects no fault here; it records the Range of each request so that the resume
        // can be checked.
        using var proxy = new FaultProxy(slow.Address);
        var updater = StartUpdater(proxy.Address);

        updater.StartUpdate();
        // Focus is taken away after some bytes have arrived, as an empty partial file would make a
        // resume look like a fresh start.
        _bed.RunUntil(() => File.Exists(partial) && new FileInfo(partial).Length > 0);
        _bed.Window!.IsFocused = false;
        _bed.Frame();
        _bed.Frame();
        // The length is read after the frames in which the download stops, so it is the offset the
        // next request must ask for.
        var kept = new FileInfo(partial).Length;
        Assert.Equal(0, WebRequestPump.ActiveCount);

        _bed.Window!.IsFocused = true;
        _bed.RunUntil(() => SceneObject.Find("game") is not null);

        var path = $"/DLC/{Platform}/{PaddingBundle}";
        // The first request already carries a Range from zero. If 60,000 bytes were kept, the
        // second would be bytes=60000-.
        Assert.Equal(["bytes=0-", $"bytes={kept}-"], proxy.Requests.Where(r => r.Path == path).Select(r => r.Range));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, Platform, PaddingBundle)), File.ReadAllBytes(Path.Combine(Downloads, PaddingBundle)));
    }

    // With the packed data file on, the downloads are repacked into the installed data file and it is read again;
    // with it off, the data file is left as it was.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_packed_data_file_takes_in_the_downloads_only_when_enabled(bool enableVFS)
    {
        Publish(Platform, 5, sceneRoot: "game");
        Publish(Platform + "2", 5, sceneRoot: "game");
        WriteShippedVersion(4);
        // An older data file is built in a folder of its own and then copied, so the installed one
        // starts with a bundle that the server does not list.
        var old = Directory.CreateDirectory(Path.Combine(_folder, "old")).FullName;
        File.WriteAllText(Path.Combine(old, "old.engine3d"), "an earlier bundle");
        Versions.BuildVersions(old, ["old.engine3d"], 3);
        Directory.CreateDirectory(Downloads);
        var dataFile = Path.Combine(Downloads, Versions.Dataname);
        File.Copy(Path.Combine(old, Versions.Dataname), dataFile);
        // These bytes are the reference: unchanged when packing is off, different when it is on.
        var before = File.ReadAllBytes(dataFile);
        var updater = StartUpdater();
        updater.enableVFS = enableVFS;

        updater.StartUpdate();
        _bed.RunUntil(() => SceneObject.Find("game") is not null);

        if (!enableVFS)
        {
            Assert.Equal(before, File.ReadAllBytes(dataFile));
            Assert.DoesNotContain(LoginLanguage.GetText(20), _messages);
            return;
        }
        Assert.Contains(LoginLanguage.GetText(20), _messages);
        // The open data file knows the new scene bundle with its full length, so it was read again
        // after the repacking.
        Assert.Equal(new FileInfo(Path.Combine(Content, Platform, "scene.engine3d")).Length, Versions.Disk.GetFile("scene.engine3d")!.len);
        Assert.NotEqual(before, File.ReadAllBytes(dataFile));
    }

    // Losing the network stops the download and asks; confirming resumes it, cancelling quits.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Losing_the_network_stops_the_download_and_asks_to_resume_or_quit(bool resume)
    {
        PublishWithPadding();
        await using var slow = await StartSlowServer();
        var updater = StartUpdater(slow.Address);
        var downloader = updater.GetComponent<Downloader>()!;

        updater.StartUpdate();
        // The step alone is not enough: the downloader must have started, or there would be no
        // transfer to stop.
        _bed.RunUntil(() => updater.step == Updater.Step.Download && downloader.isStarted);
        // The change is passed in directly, so the test does not wait for the monitor's next
        // sample.
        updater.OnReachablityChanged(NetworkReachability.NotReachable);
        _bed.Frame();

        Assert.False(downloader.isStarted);
        // Both the title and the text of the box are compared, then the two buttons the player can
        // choose from.
        Assert.Equal((LoginLanguage.GetText(1), LoginLanguage.GetText(2)), (Kestrel.Launcher.Windows.MessageBox.inst.frame!.text, BoxText()));
        Assert.Equal((LoginLanguage.GetText(3), LoginLanguage.GetText(4)), (Button("okBtn"), Button("noBtn")));
        _bed.Tap(Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild(resume ? "okBtn" : "noBtn")!);
        if (resume) _bed.RunUntil(() => SceneObject.Find("game") is not null);
        else _bed.RunUntil(() => Application.IsQuitRequested);
    }

    // The network coming back while no question of the updater is open: a download resumes from its partial file,
    // a check still fetching the version files starts again; a box left open by another window closes.
    [Theory]
    [InlineData(Updater.Step.Download)]
    [InlineData(Updater.Step.Versions)]
    public async Task The_network_coming_back_resumes_the_download_or_checks_again_and_closes_the_boxes(Updater.Step stage)
    {
        var partial = PublishWithPadding();
        await using var slow = await StartSlowServer();
        using var proxy = new FaultProxy(slow.Address);
        var updater = StartUpdater(proxy.Address);
        // The first request is the first folder's version file.
        if (stage == Updater.Step.Versions) proxy.FaultNext(ProxyFault.Stall);

        updater.StartUpdate();
        if (stage == Updater.Step.Download) _bed.RunUntil(() => File.Exists(partial) && new FileInfo(partial).Length > 0);
        else _bed.RunUntil(() => proxy.Stalling);
        Assert.Equal(stage, updater.step);
        // This box belongs to no question of the updater, yet the returning network has to close
        // it.
        var elsewhere = Kestrel.Launcher.Windows.MessageBox.Show("title", "a box of another window", "ok", "no");
        updater.OnReachablityChanged(NetworkReachability.ReachableViaLocalAreaNetwork);
        _bed.RunUntil(() => !elsewhere.isShowing);
        _bed.RunUntil(() => SceneObject.Find("game") is not null);

        var versionRequests = proxy.Requests.Count(r => r.Path == $"/DLC/{Platform}/ver");
        var ranges = proxy.Requests.Where(r => r.Path == $"/DLC/{Platform}/{PaddingBundle}").Select(r => r.Range).ToArray();
        if (stage == Updater.Step.Download)
        {
            // A resumed download neither fetches the version file again nor reports a second
            // start.
            Assert.Equal((1, 1), (versionRequests, _messages.Count(m => m == "start")));
            Assert.Equal("bytes=0-", ranges[0]);
            // Exactly one more request follows, and its offset must not be zero, which proves that
            // the partial file was used.
            Assert.Matches("^bytes=[1-9][0-9]*-$", Assert.Single(ranges[1..]));
        }
        else
        {
            // Here the whole check runs again, so the version file is asked for twice and the
            // start is reported twice, while the bundle is fetched once from zero.
            Assert.Equal((2, 2), (versionRequests, _messages.Count(m => m == "start")));
            Assert.Equal("bytes=0-", Assert.Single(ranges));
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, Platform, PaddingBundle)), File.ReadAllBytes(Path.Combine(Downloads, PaddingBundle)));
    }

    private const string PaddingBundle = "padding.engine3d";

    private static string BoxText() => Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild("text")!.text ?? "";

    private static string Button(string name) => Kestrel.Launcher.Windows.MessageBox.inst.contentPane!.GetChild(name)!.asButton!.title ?? "";

    /// <summary>Both server folders with a bundle large enough to act on while it arrives; returns where its partial
    /// file grows.</summary>
    private string PublishWithPadding()
    {
        // At the slow server's 200,000 bytes per second this bundle takes about two seconds, long
        // enough to step in before it is complete.
        Publish(Platform, 5, sceneRoot: "game", paddingBytes: 400_000);
        Publish(Platform + "2", 5, sceneRoot: "game", paddingBytes: 400_000);
        WriteShippedVersion(4);
        var (_, records) = Versions.ReadVersionFile(Path.Combine(Content, Platform, "ver"));
        // A download grows under its hash, so the record in the version file gives the name of the
        // partial file.
        return Path.Combine(Downloads, records.Single(r => r.name == PaddingBundle).hash);
    }

    /// <summary>The content server at a rate slow enough to act during a download.</summary>
    private Task<RunningServer> StartSlowServer() =>
        ContentServer.StartAsync(new ContentServerOptions { Port = 0, Root = Content, BytesPerSecond = 200_000 });

    /// <summary>
    /// Puts the downloader and the monitor on the same object before the updater, sets the server
    /// address and the listener, and runs one frame so that the components are set up before a test
    /// calls them. A test passes an address to go through a proxy or the slow server.
    /// </summary>
    private Updater StartUpdater(string? server = null)
    {
        var carrier = new SceneObject("update");
        carrier.AddComponent<Downloader>();
        carrier.AddComponent<NetworkMonitor>();
        var updater = carrier.AddComponent<Updater>();
        updater.baseURL = (server ?? _server.Address) + ContentServer.RoutePrefix;
        updater.listener = new Listener(_messages);
        _bed.Frame();
        return updater;
    }

    /// <summary>A server folder with the manifest bundle and one scene bundle, as the content tool lays it out.</summary>
    private void Publish(string folderName, int version, string sceneRoot, int paddingBytes = 0, string? scene = null)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Content, folderName)).FullName;
        // A given scene text is used as it is, and sceneRoot then has no effect; otherwise the
        // scene holds one object of that name.
        var sceneBytes = Encoding.UTF8.GetBytes(scene ?? $$"""{ "objects": [ { "name": "{{sceneRoot}}" } ] }""");
        var sceneBundle = AssetBundleBuilder.Build([("Login.engine", sceneBytes)]);
        File.WriteAllBytes(Path.Combine(folder, "scene.engine3d"), sceneBundle);
        // The manifest refers by index: the asset names bundle 0 and directory 0, the single entry
        // of each list. The bundle's length and hash must be those of the file written above.
        var manifest = new Manifest
        {
            dirs = ["Assets/HotUpdateResources/Scene"],
            bundles = [new BundleRef { id = 0, name = "scene.engine3d", len = sceneBundle.Length, hash = Kestrel.Update.Utility.GetCRC32Hash(sceneBundle) }],
            assets = [new AssetRef { bundle = 0, dir = 0, name = "Login.engine" }],
        };
        File.WriteAllBytes(Path.Combine(folder, "manifest.engine3d"),
            AssetBundleBuilder.Build([("Manifest.asset", Encoding.UTF8.GetBytes(JsonMapper.ToJson(manifest)))]));
        List<string> bundles = ["scene.engine3d", "manifest.engine3d"];
        if (paddingBytes > 0)
        {
            File.WriteAllBytes(Path.Combine(folder, PaddingBundle), System.Security.Cryptography.RandomNumberGenerator.GetBytes(paddingBytes));
            bundles.Add(PaddingBundle);
        }
        // The bundles have to be on disk before the list is built from them, and the signature
        // comes last because it covers the bytes of the finished version file.
        Versions.BuildVersions(folder, bundles, version);
        SignVersionFile(folder);
    }

    /// <summary>Changes the records of a published folder's version file and signs it again.</summary>
    private void RewriteVersionFile(string folderName, Action<List<VFile>> change)
    {
        var versionFile = Path.Combine(Content, folderName, "ver");
        var (version, records) = Versions.ReadVersionFile(versionFile);
        change(records);
        // The layout is the version, the number of records, then the records. The block closes the
        // file before SignVersionFile reads it back.
        using (var writer = new BinaryWriter(File.Create(versionFile), Encoding.UTF8))
        {
            writer.Write(version);
            writer.Write(records.Count);
            foreach (var record in records) record.Serialize(writer);
        }
        SignVersionFile(Path.Combine(Content, folderName));
    }

    /// <summary>Signs the folder's version file as the content tool does, with the development key the build trusts.</summary>
    private static void SignVersionFile(string folder)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(Checkout.Root(), "samples", "Keys", "hotfix-signing.development-only.pem")));
        var versionFile = Path.Combine(folder, "ver");
        // The signature is text in a file beside the version file; a later change to the version
        // file leaves it out of date until this runs again.
        File.WriteAllText(versionFile + VersionFileSignature.Suffix, VersionFileSignature.Sign(File.ReadAllBytes(versionFile), key));
    }

    /// <summary>
    /// Writes the version file of the installed application with a single empty record, so that the
    /// server's bundles count as missing.
    /// </summary>
    private void WriteShippedVersion(int version)
    {
        using var writer = new BinaryWriter(File.Create(Path.Combine(Streaming, "ver")), Encoding.UTF8);
        writer.Write(version);
        writer.Write(1);
        new VFile { name = "res", len = 0, hash = "00000000" }.Serialize(writer);
    }

    /// <summary>
    /// Puts the updater's calls into one list in the order they come, with fixed words for start
    /// and clear. Progress is left out, since its values would get between the messages the tests
    /// compare.
    /// </summary>
    private sealed class Listener(List<string> messages) : IUpdater
    {
        public void OnStart() => messages.Add("start");
        public void OnMessage(string msg) => messages.Add(msg);
        public void OnProgress(float progress) { }
        public void OnVersion(string ver) => messages.Add(ver);
        public void OnClear() => messages.Add("clear");
    }
}
