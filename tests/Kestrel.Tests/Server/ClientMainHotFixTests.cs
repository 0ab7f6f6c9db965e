/*
 * Runs a chat client written as hot-fix source against a running socket server, to show that
 * lambdas from such code work as the host's callbacks. The source goes to a HotFixBed as text, its
 * static methods are called by name, and its callbacks write to one list that the test reads.
 * Start must come before Stop, because Start creates the client that Stop disposes.
 */
using System.Collections;
using Kestrel.Tests.Fixtures;
using Server.Socket;

namespace Kestrel.Tests.Server;

public sealed class ClientMainHotFixTests : IAsyncLifetime
{
    // Hot-fix code as a game writes it: its lambdas become the host's answer, push and state callbacks, and it logs in
    // with the sample's own message classes, compiled with it.
    private const string Source = """
        using System.Text;
        using Google.Protobuf;
        using HotUpdateScripts.Protos;
        namespace HotUpdateScripts
        {
            public static class SocketGame
            {
                private static readonly System.Collections.Generic.List<string> seen = new System.Collections.Generic.List<string>();
                private static Kestrel.Server.ClientMain client;

                public static void Start(int port)
                {
                    client = new Kestrel.Server.ClientMain();
                    client.RegisterEvent("chat.message", body => seen.Add("push " + Encoding.UTF8.GetString(body)));
                    client.Init("127.0.0.1", port, "User.Login", new LoginRequest { UserId = "hot" }.ToByteArray(), answer =>
                    {
                        var profile = LoginProfile.Parser.ParseFrom(answer);
                        seen.Add("login " + profile.Nickname + " " + profile.Level);
                        client.Send("Chat.Send", "from hot-fix code");
                    }, state => seen.Add("state " + (int)state));
                }

                public static System.Collections.Generic.List<string> Seen() => seen;

                public static void Stop() => client.Dispose();
            }
        }
        """;

    private RunningSocketServer _server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the number to connect to is read from
    /// _server.Port afterwards.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await RunningSocketServer.StartAsync(new SocketServerOptions { Port = 0, DevPort = 0, TickMilliseconds = 60_000 });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void Hot_fix_code_logs_in_chats_and_follows_the_network_state()
    {
        using var bed = new HotFixBed(Source, messages: SampleMessages.Sources);
        // Fetched once before Start; it stays current because Seen returns the same static list
        // that the callbacks add to.
        var seen = (IList)bed.Call("HotUpdateScripts.SocketGame", "Seen")!;

        bed.Call("HotUpdateScripts.SocketGame", "Start", _server.Port);
        // The five entries are three state changes, the login answer, and the push caused by the
        // chat text that the login callback sends.
        bed.Engine.RunUntil(() => seen.Count == 5);
        bed.Call("HotUpdateScripts.SocketGame", "Stop");

        // The checks run after Stop, so a state reported while disposing would add a sixth entry
        // and fail the comparison.
        Assert.Empty(bed.Errors);
        Assert.Equal(
            ["state 1", "state 2", "state 3", "login Player-hot 1",
             """push {"from":"hot","text":"from hot-fix code"}"""],
            seen.Cast<string>());
    }
}
