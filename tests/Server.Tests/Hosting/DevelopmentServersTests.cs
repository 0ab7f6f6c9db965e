/*
 * Checks how the development game server starts and stops, and which options a build's settings
 * give it. The start tests cover a port already in use and server info files that cannot be
 * served; both must fail with an error that tells the developer what to change. Port 0 lets the
 * system choose a free port, so a test that needs the number reads it from the running server.
 */
using Kestrel.Settings;
using Server.Game;
using Server.Hosting;
using Server.Tests.Fixtures;

namespace Server.Tests.Hosting;

public sealed class DevelopmentServersTests
{
    [Fact]
    public async Task A_running_server_answers_on_its_port_and_not_after_it_stops()
    {
        var server = await GameServerFixture.StartAsync();
        // Read while the server runs, because the same number is probed again after disposal.
        var port = server.Server.Port;

        var whileRunning = await DevelopmentServers.IsAnsweringAsync(port);
        await server.DisposeAsync();
        var afterStop = await DevelopmentServers.IsAnsweringAsync(port);

        Assert.True(whileRunning);
        Assert.False(afterStop);
    }

    [Fact]
    public async Task A_taken_port_is_refused_naming_the_port()
    {
        await using var first = await GameServerFixture.StartAsync();

        // The file is the first server's valid one, so the port is the only thing that can stop
        // this start.
        var error = await Assert.ThrowsAsync<IOException>(() => DevelopmentServers.StartGameServerAsync(
            new GameServerOptions { Port = first.Server.Port, ServerInfoFile = first.ServerInfoFile }));

        Assert.Contains($"Port {first.Server.Port}", error.Message);
    }

    /// <summary>
    /// The second value is the part of the message that locates the fault: a field path, or the
    /// line where cut-off JSON ends. Negative ids are refused as well as null texts.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected a JSON object")]
    [InlineData("null", "holds no reply")]
    [InlineData("{ \"noticeList\": ", "line 1")]
    [InlineData("{ \"noticeList\": null }", "noticeList must be a list")]
    [InlineData("{ \"noticeList\": [ { \"id\": \"-4\" } ] }", "noticeList[0].id")]
    [InlineData("{ \"noticeList\": [ { \"id\": \"1\", \"title\": null } ] }", "noticeList[0].title")]
    [InlineData("{ \"topNoticeId\": -1 }", "topNoticeId")]
    [InlineData("{ \"appVersion\": null }", "appVersion")]
    public async Task An_unusable_server_info_file_stops_the_start_naming_file_and_field(string contents, string field)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("kestrel-server-info-").FullName, "server-info.json");
        File.WriteAllText(file, contents);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() =>
            DevelopmentServers.StartGameServerAsync(new GameServerOptions { Port = 0, ServerInfoFile = file }));

        Assert.Contains(file, error.Message);
        Assert.Contains(field, error.Message);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    [Fact]
    public void Options_for_a_loopback_build_take_its_port_and_key()
    {
        var build = new BuildSettings { GameServerAddress = "http://127.0.0.1:16500", CommandKey = "0123456789abcdef" };

        var options = GameServerOptions.ForBuild(build);

        Assert.Equal((16500, "0123456789abcdef"), (options.Port, options.CommandKey));
        // Untouched build settings lead to port 16000, while an address on another host is
        // refused, since a server started here could not answer for it.
        Assert.Equal(16000, GameServerOptions.ForBuild(new BuildSettings()).Port);
        Assert.Throws<ArgumentException>(() =>
            GameServerOptions.ForBuild(new BuildSettings { GameServerAddress = "https://game.example.com:16000" }));
    }
}
