using System.Collections;
using Kestrel.Tests.Fixtures;
using Server.Socket;

namespace Kestrel.Tests.Server;

public sealed class ClientMainHotFixTests : IAsyncLifetime
{
    // Hot-fix code as a game writes it: its lambdas become the host's answer, push and state callbacks.
    private const string Source = """
        using System.Text;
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
                    client.Init("127.0.0.1", port, "User.Login", Encoding.UTF8.GetBytes("hot"), answer =>
                    {
                        seen.Add("login " + Encoding.UTF8.GetString(answer));
                        client.Send("Chat.Send", "from hot-fix code");
                    }, state => seen.Add("state " + (int)state));
                }

                public static System.Collections.Generic.List<string> Seen() => seen;

                public static void Stop() => client.Dispose();
            }
        }
        """;

    private RunningSocketServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await RunningSocketServer.StartAsync(new SocketServerOptions { Port = 0, DevPort = 0, TickMilliseconds = 60_000 });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void Hot_fix_code_logs_in_chats_and_follows_the_network_state()
    {
        using var bed = new HotFixBed(Source);
        var seen = (IList)bed.Call("HotUpdateScripts.SocketGame", "Seen")!;

        bed.Call("HotUpdateScripts.SocketGame", "Start", _server.Port);
        bed.Engine.RunUntil(() => seen.Count == 5);
        bed.Call("HotUpdateScripts.SocketGame", "Stop");

        Assert.Empty(bed.Errors);
        Assert.Equal(
            ["state 1", "state 2", "state 3", """login {"userId":"hot","nickname":"Player-hot","level":1}""",
             """push {"from":"hot","text":"from hot-fix code"}"""],
            seen.Cast<string>());
    }
}
