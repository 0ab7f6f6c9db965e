using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using EndToEnd.Tests.Interaction;
using static EndToEnd.Tests.Interaction.LauncherSteps;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The hot-fix game's online page in the real player against the socket server it hosts: after the channel login it
/// logs in over the socket and chats with a peer written in Python from the protocol page, each seeing the other's
/// message; the server's fault switch drops the connection, the page says so, and its reconnect button brings it back.
/// Its pictures, connected and disconnected in both languages, and one of the game window with its way to the page, stay under the test output's "screenshots/online".
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class OnlinePageTests : IDisposable
{
    private const string Page = "SocketPage/card";
    private const string State = $"Label {Page}/connection/state: ";
    private const string Reconnect = $"{Page}/connection/reconnectBtn";
    private const string Typed = "hello kestrel";
    // Longer than a line of the chat box, which fits it onto two.
    private const string PeerText = "你好，来自 Python 的问候：今天的关卡很好玩，我们一起去挑战排行榜上的第一名吧！";
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly string Gallery = Path.Combine(AppContext.BaseDirectory, "screenshots", "online");

    // The table's language follows the device's, which a desktop process takes from its locale.
    private static readonly Dictionary<string, string> ChineseLocale = new() { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "zh_CN.UTF-8" };

    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-online-").FullName;

    public OnlinePageTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_page_chats_with_a_peer_shows_the_dropped_connection_and_reconnects()
    {
        var socketPort = FreePortPair();
        using var player = Start(socketPort);
        var faults = $"http://127.0.0.1:{socketPort + 1}";
        AcceptPrivacy(player);
        ClickStart(player);
        player.WaitForLine("Game scene loaded: Login.engine");
        player.WaitForLine("Touchable GameWindow/onlineBtn: centre");
        player.SaveScreenshot(Path.Combine(Gallery, $"zh-{Width}x{Height}-game.png"));

        player.Click("GameWindow/onlineBtn");
        player.WaitForLine(State + "正在登录……");
        player.Click("LoginDialog/loginBtn");
        player.WaitForLine(State + "已连接");
        var userId = player.WaitForLine(@"Socket login: (?<id>\S+) \(").Groups["id"].Value;
        player.WaitForLine($"Label {Page}/profile/account: 账号：{userId}");

        // The peer says hello, which the page shows, and waits for the player's answer.
        using var peer = StartPeer(socketPort, userId);
        var peerReport = peer.StandardOutput.ReadToEndAsync();
        var peerErrors = peer.StandardError.ReadToEndAsync();
        player.WaitForLine($"Chat from py-peer: {PeerText}");
        player.WaitForLine($"Label {Page}/chat/log/line0: py-peer：{PeerText}");
        player.Click($"{Page}/chat/input");
        foreach (var c in Typed) player.TapKey(c);
        player.WaitForLine($"Label {Page}/chat/input/text: {Typed}");
        player.Click($"{Page}/chat/sendBtn");
        player.WaitForLine($"Chat from {userId}: {Typed}");
        player.WaitForLine($"Label {Page}/chat/log/line1: 我：{Typed}");
        await peer.WaitForExitAsync().WaitAsync(RunningPlayer.WaitTimeout);
        Assert.True(peer.ExitCode == 0, await peerErrors);
        using (var report = JsonDocument.Parse(await peerReport))
        {
            var chats = report.RootElement.GetProperty("chats").EnumerateArray().Select(c => $"{c.GetProperty("from")}: {c.GetProperty("text")}");
            Assert.Equal([$"py-peer: {PeerText}", $"{userId}: {Typed}"], chats);
        }
        WaitForTicks(player, @"服务器推送：第 \d+ 次");
        player.SaveScreenshot(Picture("zh", "connected"));

        await DropAndReconnect(player, faults, "已断开", "已连接", "zh");

        // In English, through the settings page's switch; the page keeps its connection and its chat.
        player.Click($"{Page}/backBtn");
        player.WaitForLine("Online page closed");
        player.WaitForLine("Touchable GameWindow/settingsBtn: centre");
        player.Click("GameWindow/settingsBtn");
        player.WaitForLine("Settings page opened in zh-cn");
        player.Click("SettingsPage/card/language/en-us");
        player.WaitForLine("Language chosen: en-us");
        player.Click("SettingsPage/card/backBtn");
        player.WaitForLine("Touchable GameWindow/onlineBtn: centre");
        player.Click("GameWindow/onlineBtn");
        player.WaitForLine("Online page opened");
        player.WaitForLine($"Label {Page}/title: Online");
        player.WaitForLine($"Label {Page}/chat/log/line1: Me: {Typed}");
        WaitForTicks(player, @"Server push #\d+");
        player.SaveScreenshot(Picture("en", "connected"));

        await DropAndReconnect(player, faults, "Disconnected", "Connected", "en");

        player.Click($"{Page}/backBtn");
        player.WaitForLine("Touchable GameWindow/exitBtn: centre");
        player.Click("GameWindow/exitBtn");
        player.Click("ExitConfirmWindow/okBtn");
        Assert.Equal(0, player.WaitForExit());
        Assert.False(player.HasPrinted(@"\[(Exception|Error)\]"), player.Output);
    }

    // The fault switch drops every connection: the page shows it and a reconnect button, whose click logs in again.
    private static async Task DropAndReconnect(RunningPlayer player, string faults, string disconnected, string connected, string language)
    {
        using (var http = new HttpClient())
        using (var answer = await http.PostAsync($"{faults}/dev/faults?socket=drop", content: null))
            answer.EnsureSuccessStatusCode();
        player.WaitForLine(State + disconnected);
        player.WaitForLine($"Touchable {Reconnect}: centre");
        player.SaveScreenshot(Picture(language, "disconnected"));
        player.Click(Reconnect);
        player.WaitForLine("Reconnecting to the game server");
        player.WaitForLine(State + connected);
        player.WaitForLine("Socket login: ");
    }

    // The server's periodic push shows three times, a second at least: the toolkit's click effect has faded by then.
    private static void WaitForTicks(RunningPlayer player, string shown)
    {
        for (var i = 0; i < 3; i++) player.WaitForLine($"Label {Page}/profile/tick: {shown}");
    }

    private static string Picture(string language, string state) => Path.Combine(Gallery, $"{language}-{Width}x{Height}-{state}.png");

    private static Process StartPeer(int port, string waitFor) => Process.Start(new ProcessStartInfo("python3")
    {
        // Chats at once, and gives the test a minute to answer.
        ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Peer", "tether_peer.py"), port.ToString(CultureInfo.InvariantCulture), "py-peer", PeerText, waitFor, "0", "60" },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        StandardOutputEncoding = Encoding.UTF8,
    })!;

    // The player's socket server takes the build's socket port and the next one for its fault switch.
    private static int FreePortPair()
    {
        while (true)
        {
            var port = PlayerProcess.FreePort();
            if (port >= IPEndPoint.MaxPort) continue;
            try
            {
                using var next = new TcpListener(IPAddress.Loopback, port + 1);
                next.Start();
                return port;
            }
            catch (SocketException)
            {
            }
        }
    }

    private RunningPlayer Start(int socketPort) =>
        RunningPlayer.Start(_folder, Settings("Kestrel online test", Width, Height, $@", ""gameSocketPort"": {socketPort}"), _display.Name, ChineseLocale);
}
