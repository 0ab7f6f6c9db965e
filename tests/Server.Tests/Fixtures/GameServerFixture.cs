using System.Net.Http.Headers;
using System.Text;
using Json;
using Kestrel.HotFix.Host;
using Kestrel.Server;
using Kestrel.Settings;
using Server.Game;
using Server.Hosting;
using Testing.Servers;

namespace Server.Tests.Fixtures;

/// <summary>A development game server on a free loopback port, answering from a copy of the sample server-info file
/// in a folder of its own, with a client.</summary>
public sealed class GameServerFixture : IAsyncDisposable
{
    public const string Key = BuildSettings.DefaultCommandKey;

    private readonly GameServerBed _bed;

    private GameServerFixture(GameServerBed bed) => _bed = bed;

    public string ServerInfoFile => _bed.ServerInfoFile;

    public RunningServer Server => _bed.Server;

    public HttpClient Client { get; } = new();

    public static async Task<GameServerFixture> StartAsync() => new(await GameServerBed.StartAsync(commandKey: Key));

    /// <summary>The form a client sends: one text part "data" holding the given value.</summary>
    public static MultipartFormDataContent Form(string data) =>
        new() { { new StringContent(data, Encoding.UTF8, "text/plain"), ServerInfoEndpoint.DataPart } };

    /// <summary>The form of a server-info request encrypted with the command key.</summary>
    public static MultipartFormDataContent RequestForm(ServerInfoRequest? request = null) =>
        Form(CryptoHelper.EncryptStr(JsonMapper.ToJson(request ?? new ServerInfoRequest()), Key)!);

    public Task<HttpResponseMessage> PostAsync(HttpContent content, CancellationToken cancellationToken = default) =>
        Client.PostAsync(Server.Address + GameRoutes.ServerInfo, content, cancellationToken);

    public Task<HttpResponseMessage> PostRequestAsync(CancellationToken cancellationToken = default) =>
        PostAsync(RequestForm(), cancellationToken);

    /// <summary>What the server should answer for the file as it stands: its reply record in the mapper's form.</summary>
    public string ExpectedReply() =>
        JsonMapper.ToJson(JsonMapper.ToObject<ServerInfoResponse>(File.ReadAllText(ServerInfoFile)));

    public static MediaTypeHeaderValue? TypeOf(HttpResponseMessage response) => response.Content.Headers.ContentType;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _bed.DisposeAsync();
    }
}
