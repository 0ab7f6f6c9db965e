using System.Net.WebSockets;
using System.Text;
using Kestrel;

namespace Server.Game;

/// <summary>
/// The development game server's web-socket endpoint: greets each client with the event
/// <c>{"name":"welcome","data":{"server":"kestrel-dev"}}</c>, then sends every message back as it came, text or
/// binary, and answers a close with a close. Messages over <see cref="MaxMessageBytes"/> close the connection.
/// </summary>
internal static class WebSocketEchoEndpoint
{
    /// <summary>Largest message echoed.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>The greeting event, as its text message.</summary>
    public const string Welcome = """{"name":"welcome","data":{"server":"kestrel-dev"}}""";

    public static async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var stopping = context.RequestAborted;
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(Welcome), WebSocketMessageType.Text, true, stopping);
            await EchoAsync(socket, stopping);
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
    }

    private static async Task EchoAsync(WebSocket socket, CancellationToken stopping)
    {
        var message = new byte[MaxMessageBytes];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult received;
            do
            {
                if (length == message.Length)
                {
                    Log.PrintWarning($"A web-socket client sent a message of more than {MaxMessageBytes} bytes; closed.");
                    await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", stopping);
                    return;
                }
                received = await socket.ReceiveAsync(message.AsMemory(length), stopping);
                length += received.Count;
            }
            while (!received.EndOfMessage && received.MessageType != WebSocketMessageType.Close);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, stopping);
                return;
            }
            await socket.SendAsync(message.AsMemory(0, length), received.MessageType, true, stopping);
        }
    }
}
