/*
 * Tests the coroutine-based web request manager against local HTTP servers, mostly through an
 * address that answers 404, to pin what each kind of request does on failure. Requests are started
 * on the manager's single instance, run while the bed steps frames, and report through callbacks
 * and the error log. The tests therefore wait until the expected callbacks and log lines have
 * arrived before asserting.
 */
using Engine;
using Kestrel.Server;
using Kestrel.Tests.Fixtures;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Server;

public sealed class EngineWebRequestMgrTests : IAsyncLifetime
{
    private readonly KestrelBed _bed = new();
    private GameServer _server = null!;

    /// <summary>
    /// Points at a path for which the server answers 404, as the status check below confirms.
    /// </summary>
    private string Missing => _server.Server.Address + "/nothing-here";

    public async Task InitializeAsync() => _server = await GameServer.StartAsync(new ServerInfoResponse());

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _bed.Dispose();
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_is_recreated_after_destruction()
    {
        var first = EngineWebRequestMgr.Instance;
        Assert.Same(first, EngineWebRequestMgr.Instance);
        Assert.Equal("DontDestroyOnLoad", first.SceneObject.Scene.Name);
        EngineObject.Destroy(first.SceneObject);
        // The frame lets the destruction take effect before Instance is read again and has to
        // create a new manager.
        _bed.Frame();
        Assert.NotSame(first, EngineWebRequestMgr.Instance);
    }

    [Fact]
    public void Text_of_an_empty_body_is_logged_and_still_passed_on_and_a_missing_clip_is_not()
    {
        using var log = new LogRecorder();
        string? text = null;
        var clipCalls = 0;
        var bundleCalls = 0;
        AssetBundle? bundle = null;
        long status = 0;
        EngineWebRequestMgr.Instance.GetText(Missing, t => text = t);
        EngineWebRequestMgr.Instance.GetAudioClip(Missing, _ => clipCalls++, AudioType.Wav);
        // Get hands over the request itself without judging it, so the 404 reaches the callback as
        // a status.
        EngineWebRequestMgr.Instance.Get(Missing, r => status = r.ResponseCode, 0);
        EngineWebRequestMgr.Instance.GetAssetBundle(Missing, b => { bundle = b; bundleCalls++; });
        // The clip callback is expected not to run, so the third error line is the sign that the
        // clip request has ended as well.
        _bed.RunUntil(() => text is not null && status != 0 && bundleCalls == 1 && log.Errors.Count >= 3);

        // A failed text request still calls back, with an empty text, while a failed clip request
        // only logs and a failed bundle gives null.
        Assert.Equal("", text);
        Assert.Equal(404, status);
        Assert.Equal(0, clipCalls);
        Assert.Null(bundle);
        Assert.Contains("EngineWebRequestMgrGetAssetBundleAsyn()/ Get AssetBundle is error! url:" + Missing, log.Errors);
        Assert.Contains("EngineWebRequestMgrGetTextAsyn()/ Get Text is error! url:" + Missing, log.Errors);
        Assert.Contains("EngineWebRequestMgrGetAudioClipAsyn()/ Get AudioClip is error! url:" + Missing, log.Errors);
    }

    [Fact]
    public void Stopping_a_routine_early_releases_its_request()
    {
        // A stalled answer keeps the request open, so it is still active when the routine is
        // stopped.
        _server.Server.Faults.StallNext(1);
        var manager = EngineWebRequestMgr.Instance;
        var called = false;
        // Started through StartCoroutine rather than Get, because StopCoroutine needs the routine
        // it returns.
        var routine = manager.StartCoroutine(manager.GetAsyn(_server.Server.Address + "/server/info", _ => called = true, 0));
        _bed.Frame();
        Assert.Equal(1, WebRequestPump.ActiveCount);
        manager.StopCoroutine(routine);
        // Read without stepping a frame, so stopping the routine must release the request at once.
        Assert.Equal(0, WebRequestPump.ActiveCount);
        Assert.False(called);
    }

    // The texture reports its failure with nothing and a log line; the file download and the upload judge nothing and
    // report only through the request and the flag.
    [Fact]
    public void A_missing_texture_gives_nothing_and_is_logged_and_file_downloads_and_uploads_report_their_outcome()
    {
        using var log = new LogRecorder();
        using var fileServer = new RecordingHttpServer(200, "file body");
        using var uploadServer = new RecordingHttpServer(200, "stored");
        var folder = Directory.CreateTempSubdirectory("kestrel-requests-").FullName;
        try
        {
            var manager = EngineWebRequestMgr.Instance;
            var textureCalls = 0;
            Texture2D? texture = null;
            long missingFileStatus = 0, fileStatus = 0;
            // Nullable, so that "not reported yet" differs from a reported false; the wait below
            // depends on this.
            bool? missingUpload = null, upload = null;
            manager.GetTexture(Missing, t => { texture = t; textureCalls++; });
            manager.DownloadFile(Missing, Path.Combine(folder, "missing.bin"), r => missingFileStatus = r.ResponseCode);
            manager.DownloadFile(fileServer.Address + "/file.bin", Path.Combine(folder, "file.bin"), r => fileStatus = r.ResponseCode);
            manager.UploadByPut(Missing, [1, 2, 3], ok => missingUpload = ok);
            manager.UploadByPut(uploadServer.Address + "/upload", [1, 2, 3], ok => upload = ok);
            _bed.RunUntil(() => textureCalls == 1 && missingFileStatus != 0 && fileStatus != 0 && missingUpload is not null && upload is not null);

            Assert.Null(texture);
            Assert.Equal((404, 200), (missingFileStatus, fileStatus));
            Assert.Equal("file body", File.ReadAllText(Path.Combine(folder, "file.bin")));
            Assert.Equal((false, true), (missingUpload, upload));
            Assert.StartsWith("PUT /upload ", uploadServer.RequestHead);
            // The upload is expected to send its bytes without naming a content type.
            Assert.DoesNotContain("Content-Type", uploadServer.RequestHead, StringComparison.OrdinalIgnoreCase);
            // The full list is compared, so the failed download and the failed upload must not log
            // an error of their own.
            Assert.Equal(["EngineWebRequestMgrGetTextureAsyn()/ Get Texture is error! url:" + Missing], log.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
