/*
 * Checks the download handlers that turn a response body into a texture or an audio clip. A
 * loopback server builds its answers from the request path, and the engine bed runs frames until
 * the request is done. The tests tell apart three outcomes: a body that decodes, a successful
 * response whose body does not decode, and an error status whose body is not decoded at all.
 */
using Engine.Tests.Audio;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Networking;

public sealed class DecodingHandlerTests : IDisposable
{
    /// <summary>
    /// Two RGBA pixels, red and a half-transparent blue; the alpha of 128 makes the round trip
    /// through PNG show a lost alpha channel too.
    /// </summary>
    private static readonly byte[] Pixels = [255, 0, 0, 255, 0, 0, 255, 128];

    private readonly EngineBed _engine = new();
    private readonly LoopbackServer _server;

    public DecodingHandlerTests() => _server = new LoopbackServer(context =>
    {
        // Paths not listed get an HTML page whatever their extension, so the .png and .ogg
        // requests to them receive bytes of the wrong kind.
        var body = context.Request.Url!.AbsolutePath switch
        {
            "/dot.png" => ImageConversion.EncodeToPng(new Texture2D(2, 1, Pixels)),
            "/beep.wav" => TestWav.Build(1, 8000, 16, TestWav.Pcm16(0, 1000, -1000, 0)),
            _ => "<html>not here</html>"u8.ToArray(),
        };
        // Only paths under /gone answer 404. The page requests get the same HTML with status 200,
        // so the status alone separates a protocol error from a decoding error.
        return LoopbackServer.WriteAsync(context, body, context.Request.Url.AbsolutePath.StartsWith("/gone", StringComparison.Ordinal) ? 404 : 200);
    });

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Png_body_becomes_a_texture()
    {
        using var request = WebRequest.GetTexture(_server.Url("/dot.png"));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        var texture = ((DownloadHandlerTexture)request.DownloadHandler!).Texture!;
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(Pixels, texture.GetPixels());
    }

    [Theory]
    [InlineData(AudioType.Wav)]
    [InlineData(AudioType.Unknown)]
    public void Wav_body_becomes_an_audio_clip(AudioType audioType)
    {
        // With Unknown the caller names no format, yet the clip must come out the same as with
        // Wav.
        using var request = WebRequest.GetAudioClip(_server.Url("/beep.wav"), audioType);
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        var clip = ((DownloadHandlerAudioClip)request.DownloadHandler!).AudioClip!;
        Assert.Equal(WebRequestResult.Success, request.Result);
        // One channel at 8000 Hz, with four samples for the four values given to Pcm16.
        Assert.Equal((1, 8000, 4), (clip.Channels, clip.Frequency, clip.Samples));
    }

    [Fact]
    public void A_body_that_does_not_decode_is_a_data_processing_error_naming_the_file()
    {
        using var texture = WebRequest.GetTexture(_server.Url("/page.png"));
        using var clip = WebRequest.GetAudioClip(_server.Url("/page.ogg"), AudioType.OggVorbis);
        texture.SendWebRequest();
        clip.SendWebRequest();

        // Both requests are in flight together, so the frames must run until the slower one is
        // done as well.
        _engine.RunUntil(() => texture.IsDone && clip.IsDone, "both requests");

        foreach (var request in new[] { texture, clip })
        {
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Equal(WebRequestErrors.DataProcessing, request.Error);
        }
        // The request's own Error is the general message; the handler's Error is where the file
        // name is found.
        Assert.Contains("page.png", texture.DownloadHandler!.Error);
        Assert.Contains("page.ogg", clip.DownloadHandler!.Error);
    }

    [Fact]
    public void An_error_status_decodes_nothing_and_stays_a_protocol_error()
    {
        using var request = WebRequest.GetTexture(_server.Url("/gone.png"));
        request.SendWebRequest();

        _engine.RunUntilDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        // The 404 body is HTML and would not decode as a texture. No texture and no handler error
        // together show that decoding was not attempted.
        Assert.Null(((DownloadHandlerTexture)request.DownloadHandler!).Texture);
        Assert.Null(request.DownloadHandler.Error);
    }
}
