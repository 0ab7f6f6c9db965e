/*
 * Runs a Python script as a second chat client against the test server and compares what both
 * sides saw. The .NET client subscribes and logs in first, then the script is started with the
 * port, its name and its message. Once its message has arrived here, the .NET client replies, and
 * the script's JSON report on standard output is checked after it exits.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Server.Socket;
using Server.Tests.Fixtures;

namespace Server.Tests.Socket;

/// <summary>A peer written in Python from the protocol page alone chats with the client of this repository.</summary>
public sealed class PeerInteropTests : IAsyncLifetime
{
    private SocketBed _bed = null!;

    public async Task InitializeAsync() => _bed = await SocketBed.StartAsync();

    public async Task DisposeAsync() => await _bed.DisposeAsync();

    [Fact]
    public async Task A_peer_written_from_the_protocol_page_chats_with_the_client()
    {
        var client = _bed.Connected();
        client.Subscribe(SocketRoutes.ChatMessage);
        _bed.LogIn(client.Client, "dotnet");
        using var peer = Process.Start(new ProcessStartInfo("python3")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Socket", "Peer", "tether_peer.py"), _bed.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "py-peer", "你好 from python", "dotnet" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        })!;
        // Both pipes are read from the start: a script that fills one nobody reads would block and
        // not exit.
        var output = peer.StandardOutput.ReadToEndAsync();
        var errors = peer.StandardError.ReadToEndAsync();

        // The script's own message proves that it is connected, so the reply sent next has someone
        // to reach.
        _bed.RunUntil(() => client.Pushes.Any(p => p.Text.Contains("py-peer", StringComparison.Ordinal)));
        client.Client.Notify(SocketRoutes.ChatSend, Encoding.UTF8.GetBytes("hello from dotnet"));
        await peer.WaitForExitAsync().WaitAsync(Waiting.Patience);

        // On a non-zero exit code the script's error output becomes the failure message.
        Assert.True(peer.ExitCode == 0, await errors);
        using var report = JsonDocument.Parse(await output);
        Assert.Equal("py-peer", report.RootElement.GetProperty("profile").GetProperty("userId").GetString());
        var chats = report.RootElement.GetProperty("chats").EnumerateArray().Select(c => $"{c.GetProperty("from")}: {c.GetProperty("text")}");
        Assert.Equal(["py-peer: 你好 from python", "dotnet: hello from dotnet"], chats);
        Assert.Contains(("chat.message", """{"from":"py-peer","text":"你好 from python"}"""), client.Pushes);
    }
}
