/*
 * Tests the Assets loader on real bundle files written by AssetsBed into a shipped and a download
 * folder. A test writes its bundles and a manifest, calls Initialize, which runs frames until the
 * manifest is loaded, and then requests assets, bundles or scenes. Requests are counted by
 * reference: a release only lowers the count, and RemoveUnusedAndStep carries out the unloading.
 * Asynchronous loads advance with engine frames, so tests wait through RunUntil. The loader's
 * settings are static, which is why each test works on a new bed.
 */
using System.Collections;
using Engine;
using Kestrel.Update;

namespace Kestrel.Tests.Update;

public sealed class AssetsTests : IDisposable
{
    private const string TextDir = "Assets/HotUpdateResources/TextAsset";
    private const string SceneDir = "Assets/HotUpdateResources/Scene";

    /// <summary>
    /// xUnit creates the test class anew for each test, so folders, engine and log are not shared
    /// between tests.
    /// </summary>
    private readonly AssetsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Writes the smallest usable set-up. The manifest entry reads directory index, file name,
    /// bundle index, so (0, "hello.txt", 0) makes TextDir/hello.txt an asset of text.engine3d. Call
    /// it before Initialize, which reads the manifest.
    /// </summary>
    private void OneTextBundle(string text = "hello")
    {
        _bed.WriteBundle(_bed.Shipped, "text.engine3d", ("hello.txt", text));
        _bed.WriteManifest([TextDir], [("text.engine3d", [])], [(0, "hello.txt", 0)]);
    }

    /// <summary>
    /// Fails on a null asset or another type, so it also proves that the load succeeded.
    /// </summary>
    private static string TextOf(AssetRequest request) => Assert.IsType<TextAsset>(request.asset).Text;

    [Fact]
    public void Loads_of_one_path_share_a_request_that_is_unloaded_after_the_last_release_and_the_next_cleanup()
    {
        OneTextBundle();
        _bed.Initialize();

        var first = Assets.LoadAsset($"{TextDir}/hello.txt", typeof(TextAsset))!;
        var second = Assets.LoadAsset($"{TextDir}/hello.txt", typeof(TextAsset))!;
        Assert.Same(first, second);
        Assert.Equal(2, first.refCount);
        Assert.Equal("hello", TextOf(first));
        // Taken while the asset is loaded, so the bundle can still be watched after the asset
        // request is unloaded.
        var bundle = ((BundleAssetRequest)first).bundle!;

        // The count falls from 2 to 1, so the cleanup that follows must leave the request loaded.
        Assets.UnloadAsset(first);
        _bed.RemoveUnusedAndStep();
        Assert.Equal(LoadState.Loaded, first.loadState);

        // Now the count is 0, but the asset stays loaded until the next cleanup.
        Assets.UnloadAsset(second);
        Assert.True(first.IsUnused());
        Assert.Equal(LoadState.Loaded, first.loadState);
        _bed.RemoveUnusedAndStep();
        Assert.Equal(LoadState.Unload, first.loadState);
        Assert.Null(first.asset);

        // The bundle lost its last holder with the asset; the next cleanup unloads it with its objects.
        Assert.Equal(LoadState.Loaded, bundle.loadState);
        _bed.RemoveUnusedAndStep();
        Assert.Equal(LoadState.Unload, bundle.loadState);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // An unloaded request is not revived: the same path gets a new request and reads the
        // bundle again.
        var again = Assets.LoadAsset($"{TextDir}/hello.txt", typeof(TextAsset))!;
        Assert.NotSame(first, again);
        Assert.Equal("hello", TextOf(again));
    }

    [Fact]
    public void Every_caller_of_a_shared_request_is_called_back_even_after_a_handler_throws()
    {
        OneTextBundle();
        _bed.Initialize();
        var calls = new List<string>();

        Assets.LoadAssetAsync($"{TextDir}/hello.txt", typeof(TextAsset))!.completed = _ => throw new InvalidOperationException("handler broke");
        // Added with += because the request is shared; a plain assignment would replace the
        // throwing handler and the test would prove nothing.
        Assets.LoadAssetAsync($"{TextDir}/hello.txt", typeof(TextAsset))!.completed += r => calls.Add(TextOf(r));
        _bed.Engine.RunUntil(() => calls.Count > 0);

        Assert.Equal(["hello"], calls);
        // The exception is not lost either: it is logged while the remaining handlers run.
        Assert.Contains(_bed.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("handler broke"));
    }

    [Fact]
    public void Relative_paths_are_found_through_the_search_paths_in_the_order_added()
    {
        _bed.WriteBundle(_bed.Shipped, "a.engine3d", ("x.txt", "from a"));
        _bed.WriteBundle(_bed.Shipped, "b.engine3d", ("x.txt", "from b"));
        _bed.WriteManifest(["Assets/A", "Assets/B"], [("a.engine3d", []), ("b.engine3d", [])], [(0, "x.txt", 0), (1, "x.txt", 1)]);
        _bed.Initialize();
        // The manifest has no Assets/C, so that path is passed over. Assets/B comes next and wins
        // over Assets/A, although A stands first in the manifest.
        Assets.AddSearchPath("Assets/C");
        Assets.AddSearchPath("Assets/B");
        Assets.AddSearchPath("Assets/A");

        var request = Assets.LoadAsset("x.txt", typeof(TextAsset))!;

        Assert.Equal("Assets/B/x.txt", request.url);
        Assert.Equal("from b", TextOf(request));
        // The miss under Assets/C is part of the search and must not be logged as an error.
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void A_path_the_manifest_does_not_know_is_logged_unless_ignored_and_used_unchanged()
    {
        OneTextBundle();
        _bed.Initialize();

        // An unknown path still yields a request, not null; the failure is in its error text.
        var logged = Assets.LoadAsset("Assets/missing.txt", typeof(TextAsset))!;
        Assets.ignoreOncePathError = true;
        Assets.LoadAsset("Assets/quiet.txt", typeof(TextAsset));

        Assert.Equal("Assets/missing.txt", logged.url);
        Assert.Equal("error! file not exist:Assets/missing.txt", logged.error);
        Assert.Contains("[Assets] Assets/missing.txt资源没有收集打包", _bed.Log.Errors);
        Assert.DoesNotContain(_bed.Log.Errors, e => e.Contains("quiet"));
        // Loading leaves the flag set, in spite of its name, so a caller that wants the errors
        // back has to clear it.
        Assert.True(Assets.ignoreOncePathError);
    }

    [Fact]
    public void A_bundle_in_the_download_folder_wins_over_the_shipped_one()
    {
        _bed.WriteBundle(_bed.Shipped, "text.engine3d", ("hello.txt", "shipped"));
        _bed.WriteBundle(_bed.Downloaded, "text.engine3d", ("hello.txt", "downloaded"));
        // This bundle has no downloaded copy, so it shows that the choice of folder is made for
        // each bundle and falls back to the shipped one.
        _bed.WriteBundle(_bed.Shipped, "other.engine3d", ("other.txt", "shipped only"));
        _bed.WriteManifest([TextDir], [("text.engine3d", []), ("other.engine3d", [])], [(0, "hello.txt", 0), (0, "other.txt", 1)]);
        _bed.Initialize();

        Assert.Equal("downloaded", TextOf(Assets.LoadAsset($"{TextDir}/hello.txt", typeof(TextAsset))!));
        Assert.Equal("shipped only", TextOf(Assets.LoadAsset($"{TextDir}/other.txt", typeof(TextAsset))!));
    }

    [Fact]
    public void An_asset_whose_bundle_index_is_out_of_range_is_logged_at_manifest_load_and_cannot_be_found()
    {
        _bed.WriteBundle(_bed.Shipped, "text.engine3d", ("hello.txt", "hello"));
        // The manifest lists one bundle, so only index 0 is valid and 5 is out of range.
        _bed.WriteManifest([TextDir], [("text.engine3d", [])], [(0, "hello.txt", 0), (0, "bad.txt", 5)]);
        var manifest = _bed.Initialize();

        // One bad entry does not fail the initialisation; it is left out, and the good entry still
        // loads at the end.
        Assert.Equal("", manifest.error);
        Assert.Contains($"[Assets] {TextDir}/bad.txt bundle 5 not exist.", _bed.Log.Errors);
        var bad = Assets.LoadAsset($"{TextDir}/bad.txt", typeof(TextAsset))!;
        Assert.IsNotType<BundleAssetRequest>(bad);
        Assert.Null(bad.asset);
        Assert.Equal("hello", TextOf(Assets.LoadAsset($"{TextDir}/hello.txt", typeof(TextAsset))!));
    }

    /// <summary>
    /// The active list mixes full names such as ui.hd with bare variants such as hd. With ui.sd,
    /// ui.hd and hd, the active hd selects ui.hd although ui.sd comes first. With ui.sd alone no
    /// variant matches, so it is taken with a warning. other.hd belongs to another bundle and
    /// leaves ui.engine3d unchanged.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "ui.engine3d", false)]
    [InlineData(new[] { "ui.hd", "hd" }, "ui.hd", false)]
    [InlineData(new[] { "ui.sd", "ui.hd", "hd" }, "ui.hd", false)]
    [InlineData(new[] { "ui.sd" }, "ui.sd", true)]
    [InlineData(new[] { "other.hd", "hd" }, "ui.engine3d", false)]
    public void Bundle_names_map_to_the_best_active_variant(string[] activeVariants, string expectedFile, bool warns)
    {
        _bed.WriteManifest([], [], [], activeVariants);
        _bed.Initialize();

        // No such bundle file exists; the test needs only the address the request was given.
        var request = Assets.LoadBundle("ui.engine3d")!;

        Assert.Equal(Assets.basePath + expectedFile, request.url);
        Assert.Equal(warns, _bed.Log.Entries.Any(e => e.Level == LogLevel.Warning
            && e.Text == "[Assets] Ambiguous asset bundle variant chosen because there was no matching active variant: " + expectedFile));
    }

    [Fact]
    public void Dependencies_load_with_their_bundle_and_are_released_when_it_is_unloaded()
    {
        _bed.WriteBundle(_bed.Shipped, "a.engine3d", ("hello.txt", "hello"));
        _bed.WriteBundle(_bed.Shipped, "b.engine3d", ("shared.txt", "shared"));
        // The dependency [1] is a position in this same list, so a.engine3d depends on b.engine3d.
        _bed.WriteManifest([TextDir], [("a.engine3d", [1]), ("b.engine3d", [])], [(0, "hello.txt", 0)]);
        _bed.Initialize();

        var request = (BundleAssetAsyncRequest)Assets.LoadAssetAsync($"{TextDir}/hello.txt", typeof(TextAsset))!;
        _bed.Engine.RunUntil(() => request.isDone);

        // Kept before the release, so that bundle and dependency can be followed through the
        // cleanups.
        var bundle = request.bundle!;
        var dependency = Assert.Single(bundle.dependencies);
        Assert.EndsWith("b.engine3d", dependency.url);
        Assert.NotNull(dependency.assetBundle);
        Assert.Equal("hello", TextOf(request));

        // Unloading moves down one level per cleanup: the first takes the asset, the second its
        // bundle, which drops the dependency's count to 0, and the third the dependency itself.
        request.Release();
        _bed.RemoveUnusedAndStep();
        _bed.RemoveUnusedAndStep();
        Assert.Equal(LoadState.Unload, bundle.loadState);
        Assert.Equal(LoadState.Loaded, dependency.loadState);
        Assert.Equal(0, dependency.refCount);
        _bed.RemoveUnusedAndStep();
        Assert.Equal(LoadState.Unload, dependency.loadState);
    }

    [Fact]
    public void An_async_load_from_a_bundle_file_goes_through_its_states_and_a_coroutine_can_wait_for_it()
    {
        OneTextBundle("async text");
        _bed.Initialize();
        var request = Assets.LoadAssetAsync($"{TextDir}/hello.txt", typeof(TextAsset))!;
        // Read before any frame runs: the request begins by waiting for its bundle.
        Assert.Equal(LoadState.LoadAssetBundle, request.loadState);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        waiter.Wait(request);

        var seen = new HashSet<LoadState>();
        // The condition doubles as a probe that records the state at each check, since the passing
        // LoadAsset state could not be seen after the end.
        _bed.Engine.RunUntil(() =>
        {
            seen.Add(request.loadState);
            return waiter.Done;
        });

        Assert.Contains(LoadState.LoadAsset, seen);
        Assert.Equal(LoadState.Loaded, request.loadState);
        Assert.Equal(1f, request.progress);
        Assert.Equal("async text", TextOf(request));
    }

    [Fact]
    public void A_scene_loads_from_its_bundle_and_a_later_single_load_unloads_it()
    {
        // Both scenes share one bundle, which the reference count at the end depends on.
        _bed.WriteBundle(_bed.Shipped, "scenes.engine3d",
            ("Login.engine", """{ "objects": [ { "name": "login-root" } ] }"""),
            ("Hall.engine", """{ "objects": [ { "name": "hall-root" } ] }"""));
        _bed.WriteManifest([SceneDir], [("scenes.engine3d", [])], [(0, "Login.engine", 0), (0, "Hall.engine", 0)]);
        _bed.Initialize();

        var login = Assets.LoadSceneAsync($"{SceneDir}/Login.engine", additive: false)!;
        var completed = false;
        login.completed = _ => completed = true;
        _bed.Engine.RunUntil(() => completed);

        Assert.Equal("", login.error);
        Assert.Equal("Login", login.sceneName);
        Assert.NotNull(SceneObject.Find("login-root"));

        var hall = Assets.LoadSceneAsync($"{SceneDir}/Hall.engine", additive: false)!;
        // Waits for both sides of the switch: the new scene being loaded and the old request being
        // unloaded by the non-additive load.
        _bed.Engine.RunUntil(() => hall.isDone && login.loadState == LoadState.Unload);
        _bed.Engine.Frame();

        Assert.NotNull(SceneObject.Find("hall-root"));
        Assert.Null(SceneObject.Find("login-root"));
        // Of the two scene requests only the one for Hall still holds the shared bundle, so the
        // count is 1 and the bundle must stay loaded.
        Assert.Equal(1, hall.bundle!.refCount);
    }

    [Fact]
    public void Queued_bundle_loads_start_no_more_than_the_per_frame_limit()
    {
        foreach (var name in new[] { "a.engine3d", "b.engine3d", "c.engine3d" }) _bed.WriteBundle(_bed.Shipped, name, ("x.txt", name));
        _bed.WriteManifest([], [], []);
        _bed.Initialize();
        Assets.MAX_BUNDLES_PERFRAME = 2;

        // ToArray runs the loads once; a lazy query would call LoadBundleAsync again on every pass
        // below.
        var requests = new[] { "a.engine3d", "b.engine3d", "c.engine3d" }.Select(n => Assets.LoadBundleAsync(n)!).ToArray();
        // Queuing alone starts nothing; loads begin with the frame update.
        Assert.All(requests, r => Assert.Equal(LoadState.Init, r.loadState));
        _bed.Engine.Frame();
        // With a limit of 2, one frame starts two of the three loads and leaves the third in Init.
        Assert.Equal(2, requests.Count(r => r.loadState != LoadState.Init));

        _bed.Engine.RunUntil(() => requests.All(r => r.isDone));
        Assert.All(requests, r => Assert.NotNull(r.assetBundle));
    }

    /// <summary>
    /// The first row writes no bundle file at all; the second writes a bundle that holds
    /// Other.asset but no manifest asset, so the load gets one step further before it fails.
    /// </summary>
    [Theory]
    [InlineData(false, "assetBundle == null")]
    [InlineData(true, "manifest == null")]
    public void A_missing_manifest_bundle_or_manifest_is_the_initialisation_error(bool writeBundle, string expected)
    {
        if (writeBundle) _bed.WriteBundle(_bed.Shipped, "manifest.engine3d", ("Other.asset", "{}"));

        var request = _bed.Initialize();

        Assert.Equal(expected, request.error);
        // In the second row the bundle file could be opened, so this also checks that a failed
        // start unloads it again.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void The_development_mode_loads_through_the_delegate()
    {
        // Mode and delegate are set before Initialize, which then succeeds although no manifest
        // bundle was written.
        Assets.runtimeMode = false;
        // Null from the delegate means not found and turns into the request's file-not-exist
        // error.
        Assets.loadDelegate = (path, type) => path == "Assets/dev.txt" && type == typeof(TextAsset) ? new TextAsset("dev", "dev text") : null;
        var manifest = _bed.Initialize();
        // Neither path is in a manifest, so the flag keeps the lookups from logging errors.
        Assets.ignoreOncePathError = true;

        Assert.Equal("", manifest.error);
        Assert.Equal("dev text", TextOf(Assets.LoadAsset("Assets/dev.txt", typeof(TextAsset))!));
        Assert.Equal("error! file not exist:Assets/none.txt", Assets.LoadAsset("Assets/none.txt", typeof(TextAsset))!.error);
    }

    [Fact]
    public void Addresses_load_through_web_requests_for_assets_and_bundles()
    {
        _bed.WriteManifest([], [], []);
        _bed.Initialize();
        var note = Path.Combine(_bed.Downloaded, "note.txt");
        File.WriteAllText(note, "web text");
        _bed.WriteBundle(_bed.Downloaded, "web.engine3d", ("x.txt", "in web bundle"));
        // Changed only after Initialize, which still reads the manifest from the shipped folder.
        // As a file address, the base path makes the bundle name resolve to an address too, and
        // that selects the web request types.
        Assets.basePath = new Uri(_bed.Downloaded + Path.DirectorySeparatorChar).AbsoluteUri;
        Assets.updatePath = "";

        var asset = Assets.LoadAssetAsync(new Uri(note).AbsoluteUri, typeof(TextAsset))!;
        var bundle = Assets.LoadBundleAsync("web.engine3d")!;
        _bed.Engine.RunUntil(() => asset.isDone && bundle.isDone);

        Assert.IsType<WebAssetRequest>(asset);
        Assert.Equal("web text", asset.text);
        Assert.Equal("web text", TextOf(asset));
        Assert.IsType<WebBundleRequest>(bundle);
        Assert.Equal("in web bundle", bundle.assetBundle!.LoadAsset<TextAsset>("x.txt")!.Text);
        Assert.Empty(_bed.Log.Errors);
    }

    /// <summary>
    /// The second name shows that the whole path counts: sub/.. leads back to the bundle folder and
    /// the next .. leaves it. The third is an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../outside.engine3d")]
    [InlineData("sub/../../outside.engine3d")]
    [InlineData("/etc/outside.engine3d")]
    public void A_bundle_name_that_leaves_the_bundle_folders_is_refused(string name)
    {
        _bed.WriteManifest([], [], []);
        _bed.Initialize();

        // Refusal means no request at all, unlike an unknown asset path, which yields a request
        // with an error.
        Assert.Null(Assets.LoadBundle(name));
        Assert.Contains($"[Assets] assetBundleName {name} points outside the bundle folders.", _bed.Log.Errors);
    }

    [Fact]
    public void A_required_object_holds_a_reference_until_it_is_destroyed()
    {
        var reference = new Reference();
        var holder = new SceneObject("holder");
        var other = new SceneObject("other");
        reference.Require(holder);
        reference.Require(other);
        reference.Dequire(other);
        // The repeated Dequire has no effect: the count goes from 2 to 1 and stays there, so
        // holder keeps its reference.
        reference.Dequire(other);
        Assert.Equal(1, reference.refCount);
        Assert.False(reference.IsUnused());

        // Destroying the holder gives up its reference without a Dequire call, taking the count
        // from 1 to 0.
        EngineObject.DestroyImmediate(holder);

        Assert.True(reference.IsUnused());
        Assert.Equal(0, reference.refCount);
    }

    /// <summary>Waits for a request in a coroutine, the way game code does.</summary>
    private sealed class Waiter : EngineBehaviour
    {
        public bool Done { get; private set; }

        public void Wait(AssetRequest request) => StartCoroutine(Routine(request));

        private IEnumerator Routine(AssetRequest request)
        {
            // Yielding the request itself suspends the routine until the engine considers the
            // request finished.
            yield return request;
            // Copies isDone instead of setting true, so a routine resumed too early leaves Done
            // false and the waiting test does not pass.
            Done = request.isDone;
        }
    }
}
