using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrel.Tests.Services;

/// <summary>An HTTP server on a free loopback port that takes one request, keeps its head exactly as sent and answers
/// with the given status and body.</summary>
public sealed class RecordingHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<string> _request;

    public RecordingHttpServer(int status, string body)
    {
        _listener.Start();
        _request = AnswerOneAsync(status, body);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The request line and headers as they arrived.</summary>
    public string RequestHead => _request.GetAwaiter().GetResult();

    public void Dispose() => _listener.Dispose();

    private async Task<string> AnswerOneAsync(int status, string body)
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer) == 1)
            head.Append((char)buffer[0]);
        var bytes = Encoding.UTF8.GetBytes(body);
        var answer = $"HTTP/1.1 {status} Status\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        await stream.WriteAsync(bytes);
        return head.ToString();
    }
}
