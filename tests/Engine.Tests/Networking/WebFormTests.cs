/*
 * Posts multipart forms and plain text to a loopback HTTP server and checks what arrives there.
 * The server callback stores the content type and body of the latest request in two fields and
 * then answers. A test sends, runs engine frames until the request is done, and only then reads
 * those fields. The boundary test needs no request and encodes a form directly.
 */
using System.Net;
using System.Text;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Networking;

public sealed class WebFormTests : IDisposable
{
    private readonly EngineBed _engine = new();
    private readonly LoopbackServer _server;
    private string? _contentType;
    private byte[] _body = [];

    public WebFormTests() => _server = new LoopbackServer(async context =>
    {
        // Both fields are filled before the reply is written, so a test that has seen its request
        // succeed can read them.
        _contentType = context.Request.ContentType;
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        _body = body.ToArray();
        await LoopbackServer.WriteAsync(context, """{"status":1}"""u8.ToArray());
    });

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Posted_form_reaches_the_server_with_its_parts_in_order()
    {
        var file = WebFrames.Pattern(70_000);
        var form = new WebForm();
        form.AddField("data", "q7+/Base64==");
        form.AddField("language", "中文");
        form.AddBinaryData("shot", file, "screen \"1\".png", "image/png");
        using var request = WebRequest.Post(_server.Url("/server/info"), form);
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("""{"status":1}""", request.DownloadHandler!.Text);
        var parts = MultipartBody.Parse(_contentType!, _body);
        Assert.Equal(["data", "language", "shot"], parts.Select(part => part.Name));
        Assert.Equal("q7+/Base64==", Encoding.UTF8.GetString(parts[0].Data));
        Assert.StartsWith("text/plain", parts[0].ContentType);
        Assert.Null(parts[0].FileName);
        Assert.Equal("中文", Encoding.UTF8.GetString(parts[1].Data));
        Assert.Equal("image/png", parts[2].ContentType);
        // A bare quote would end the quoted file name in the part header, so each one arrives as
        // %22.
        Assert.Equal("screen %221%22.png", parts[2].FileName);
        Assert.Equal(file, parts[2].Data);
    }

    [Fact]
    public void Each_form_gets_a_boundary_that_its_data_does_not_contain()
    {
        var form = new WebForm();
        form.AddField("a", "x");

        var (first, firstType) = form.Encode();
        var (_, secondType) = form.Encode();

        Assert.NotEqual(firstType, secondType);
        var boundary = firstType.Split("boundary=")[1];
        // Splitting gives one piece more than there are delimiters. A form with one part has an
        // opening and a closing delimiter, so three pieces and a count of 2; a boundary that also
        // occurred in the data would raise it.
        Assert.Equal(2, Encoding.ASCII.GetString(first).Split("--" + boundary).Length - 1);
    }

    [Fact]
    public void Post_of_text_sends_it_with_its_content_type()
    {
        using var request = WebRequest.Post(_server.Url("/echo"), """{"a":"é"}""", "application/json");
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal("application/json", _contentType);
        Assert.Equal("""{"a":"é"}""", Encoding.UTF8.GetString(_body));
    }
}
