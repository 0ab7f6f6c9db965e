using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Testing;

/// <summary>
/// An HTTP proxy on a free loopback port in front of a real server (the development content server or nginx) that
/// spoils the next requests' replies as told, and records every request with its Range header. One request per
/// connection; the server's reply is passed on as it arrives.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    private const int MaxHeadBytes = 64 * 1024;
    private const int ServerErrorStatus = 500;
    private const int ServiceUnavailableStatus = 503;
    private const int CopyBufferBytes = 64 * 1024;

    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly string _upstream;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly HttpClient _client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    private readonly Queue<ProxyFault> _faults = new();
    private readonly List<ProxiedRequest> _requests = [];
    private readonly Lock _lock = new();
    private readonly Task _accepting;

    /// <summary>Starts a proxy for <paramref name="upstream"/>, a base address such as "http://127.0.0.1:8080".</summary>
    public FaultProxy(string upstream)
    {
        _upstream = upstream.TrimEnd('/');
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The requests so far, in order of arrival.</summary>
    public IReadOnlyList<ProxiedRequest> Requests
    {
        get { lock (_lock) return [.. _requests]; }
    }

    /// <summary>Set while a stalled reply holds its connection open.</summary>
    public bool Stalling { get; private set; }

    /// <summary>The next requests get these faults, in order; later ones pass through.</summary>
    public void FaultNext(params ProxyFault[] faults)
    {
        lock (_lock) foreach (var fault in faults) _faults.Enqueue(fault);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait();
        }
        catch (AggregateException exception) when (exception.InnerException is OperationCanceledException or SocketException)
        {
            // Stopping the listener ends the accept loop this way.
        }
        _client.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            var socket = await _listener.AcceptSocketAsync(_stopping.Token);
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using var connection = socket;
        await using var stream = new NetworkStream(socket, ownsSocket: false);
        try
        {
            var (path, range) = await ReadHeadAsync(stream);
            ProxyFault fault;
            lock (_lock)
            {
                fault = _faults.Count > 0 ? _faults.Dequeue() : ProxyFault.None;
                _requests.Add(new ProxiedRequest(path, range, fault));
            }
            await ReplyAsync(stream, path, fault == ProxyFault.IgnoreRange ? null : range, fault);
        }
        catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or InvalidDataException)
        {
            // The client went away or the proxy stops: nothing is left to answer.
        }
    }

    private async Task ReplyAsync(NetworkStream stream, string path, string? range, ProxyFault fault)
    {
        if (fault == ProxyFault.ServerError)
        {
            await WriteAsync(stream, Head(ServerErrorStatus, "Internal Server Error", [], 0));
            return;
        }
        if (fault == ProxyFault.ServiceUnavailable)
        {
            await WriteAsync(stream, Head(ServiceUnavailableStatus, "Service Unavailable", [], 0));
            return;
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, _upstream + path);
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        using var reply = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stopping.Token);
        var length = reply.Content.Headers.ContentLength ?? throw new InvalidDataException($"{path}: the server sent no length.");
        var headers = reply.Content.Headers.ContentRange is { } contentRange ? new[] { $"Content-Range: {contentRange}" } : [];
        var head = (Status: (int)reply.StatusCode, Reason: reply.ReasonPhrase ?? "");
        var half = length / 2;
        await using var body = await reply.Content.ReadAsStreamAsync(_stopping.Token);
        // The body is passed on as it arrives, so a slow server stays slow behind the proxy.
        switch (fault)
        {
            case ProxyFault.TruncatedBody:
                await WriteAsync(stream, Head(head.Status, head.Reason, headers, half));
                await CopyAsync(body, stream, half, corruptAt: -1);
                return;
            case ProxyFault.CorruptedByte:
                await WriteAsync(stream, Head(head.Status, head.Reason, headers, length));
                await CopyAsync(body, stream, length, corruptAt: half);
                return;
            case ProxyFault.KilledConnection:
                await WriteAsync(stream, Head(head.Status, head.Reason, headers, length));
                await CopyAsync(body, stream, half, corruptAt: -1);
                return;
            case ProxyFault.Stall:
                await WriteAsync(stream, Head(head.Status, head.Reason, headers, length));
                await CopyAsync(body, stream, half, corruptAt: -1);
                await HoldAsync(stream);
                return;
            default:
                await WriteAsync(stream, Head(head.Status, head.Reason, headers, length));
                await CopyAsync(body, stream, length, corruptAt: -1);
                return;
        }
    }

    /// <summary>Passes on the first <paramref name="count"/> bytes of the body, inverting the byte at <paramref name="corruptAt"/>.</summary>
    private async Task CopyAsync(Stream body, NetworkStream stream, long count, long corruptAt)
    {
        var buffer = new byte[CopyBufferBytes];
        for (long copied = 0; copied < count;)
        {
            var read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count - copied)), _stopping.Token);
            if (read == 0) throw new IOException("The server's body ended early.");
            if (corruptAt >= copied && corruptAt < copied + read) buffer[corruptAt - copied] ^= 0xFF;
            await stream.WriteAsync(buffer.AsMemory(0, read), _stopping.Token);
            copied += read;
        }
        await stream.FlushAsync(_stopping.Token);
    }

    /// <summary>Keeps a stalled connection open until the client closes it or the proxy stops.</summary>
    private async Task HoldAsync(NetworkStream stream)
    {
        Stalling = true;
        try
        {
            var buffer = new byte[1];
            while (await stream.ReadAsync(buffer, _stopping.Token) > 0)
            {
            }
        }
        finally
        {
            Stalling = false;
        }
    }

    private static async Task<(string Path, string? Range)> ReadHeadAsync(NetworkStream stream)
    {
        var head = new MemoryStream();
        var buffer = new byte[1];
        while (!head.GetBuffer().AsSpan(0, (int)head.Length).EndsWith(HeadEnd))
        {
            if (head.Length >= MaxHeadBytes) throw new InvalidDataException("The request head is too long.");
            if (await stream.ReadAsync(buffer) == 0) throw new IOException("The client closed before its request was complete.");
            head.WriteByte(buffer[0]);
        }
        var lines = Encoding.ASCII.GetString(head.GetBuffer(), 0, (int)head.Length).Split("\r\n");
        var path = lines[0].Split(' ')[1];
        var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?["Range:".Length..].Trim();
        return (path, range);
    }

    private static byte[] Head(int status, string reason, IEnumerable<string> headers, long length) =>
        Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/octet-stream\r\nContent-Length: {length}\r\n"
            + string.Concat(headers.Select(h => h + "\r\n")) + "Connection: close\r\n\r\n");

    private static async Task WriteAsync(NetworkStream stream, byte[] head)
    {
        await stream.WriteAsync(head);
        await stream.FlushAsync();
    }
}
