using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Networking;

/// <summary>A real HTTP server on 127.0.0.1 and a free port; every request goes to the test's handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private const int PortAttempts = 5;

    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _requestCount;

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Prefixes.Add($"http://localhost:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < PortAttempts)
            {
                // Another process took the port between probing and binding; try another.
                _listener.Close();
            }
        }
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public int RequestCount => Volatile.Read(ref _requestCount);

    /// <summary>Completes when the server stops; handlers that stall await it.</summary>
    public Task Stopped => _stopped.Task;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port nothing listens on (at the moment of asking).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task WriteAsync(HttpListenerContext context, byte[] body, int status = 200)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stopped.TrySetResult();
        _listener.Close();
    }

    private async Task AcceptAsync()
    {
        while (!_stopped.Task.IsCompleted)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException)
            {
                return; // the listener was closed
            }
            Interlocked.Increment(ref _requestCount);
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        try
        {
            await _handle(context);
            context.Response.Close();
        }
        catch (Exception exception) when (exception is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (aborts, time-outs) or the server was stopped under the handler.
            context.Response.Abort();
        }
    }
}
