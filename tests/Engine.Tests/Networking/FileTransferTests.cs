/*
 * Checks transfers that touch the disk: downloads written straight to a file, and file URLs read
 * as if they were downloads. The server sends the same 200,000-byte pattern with whatever status
 * the test has set, and the bed runs frames until the request finishes. Targets hold "old"
 * beforehand, so the tests can tell a replaced file from one left alone.
 */
using System.Net;
using Engine.Tests.Fixtures;
using Engine.Tests.Platform;

namespace Engine.Tests.Networking;

public sealed class FileTransferTests : IDisposable
{
    private readonly EngineBed _engine = new();
    private readonly TemporaryFolder _folder = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// Read anew for each request, so a test can change it after the server has started but must do
    /// so before sending.
    /// </summary>
    private int _status = 200;

    public FileTransferTests() =>
        _server = new LoopbackServer(context => LoopbackServer.WriteAsync(context, WebFrames.Pattern(200_000), _status));

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void File_handler_replaces_the_target_only_when_the_body_is_complete()
    {
        var target = _folder.File("cache/notice.png");
        // WriteAllText does not create missing folders, so the cache folder has to exist before
        // the old file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        var handler = new DownloadHandlerFile(target);
        using var request = new WebRequest(_server.Url("/notice.png"), WebRequest.MethodGet, handler);
        request.SendWebRequest();

        // The whole body may arrive within one frame, so waiting for the first bytes also accepts
        // a finished request. The old content is checked only if the download is still running at
        // that point.
        _engine.RunUntil(() => request.DownloadedBytes > 0 || request.IsDone, "first block");
        if (!request.IsDone) Assert.Equal("old", File.ReadAllText(target));
        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(WebFrames.Pattern(200_000), File.ReadAllBytes(target));
        // The target is the folder's only file, so a finished download leaves no partial file
        // beside it.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void File_handler_keeps_the_old_file_when_the_server_answers_an_error()
    {
        _status = 404;
        var target = _folder.File("notice.png");
        File.WriteAllText(target, "old");
        using var request = new WebRequest(_server.Url("/gone.png"), WebRequest.MethodGet, new DownloadHandlerFile(target));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal("old", File.ReadAllText(target));
        // A failed download must leave nothing extra in the folder either.
        Assert.Equal([target], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void File_url_is_read_like_a_download()
    {
        var source = _folder.File("version.txt");
        var content = WebFrames.Pattern(150_000);
        File.WriteAllBytes(source, content);
        // AbsoluteUri turns the local path into an escaped file URL.
        using var request = WebRequest.Get(new Uri(source).AbsoluteUri);
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // A file has no HTTP status; a successful read reports 200 so that callers can treat it
        // like a web download.
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(content, request.DownloadHandler!.Data);
        Assert.Equal((ulong)content.Length, request.DownloadedBytes);
    }

    [Fact]
    public void Missing_file_url_is_a_connection_error()
    {
        // The file is never created. A missing file counts as a failed connection, not as a
        // protocol error such as 404.
        using var request = WebRequest.Get(new Uri(_folder.File("absent.txt")).AbsoluteUri);
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequestErrors.CannotConnect, request.Error);
    }
}
