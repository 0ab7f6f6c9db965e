/*
 * Runs a real receiver server for one test and lets the test see both of its ends. StartAsync
 * builds the fixture and starts the server, PostAsync sends a body over HTTP to the route of the
 * chosen kind, and Events or Reports then open the database file directly to show what was stored.
 * DisposeAsync takes it all down.
 */
using System.Text;
using Server.Hosting;
using Server.Receivers;

namespace Server.Tests.Receivers;

/// <summary>A development receiver on a free loopback port with a database in a folder of its own, and a client.</summary>
public sealed class ReceiverFixture : IAsyncDisposable
{
    private ReceiverFixture(ReceiverKind kind)
    {
        Kind = kind;
        DatabaseFile = Path.Combine(Folder, "received.db");
    }

    public ReceiverKind Kind { get; }

    public string Folder { get; } = Directory.CreateTempSubdirectory("kestrel-receiver-").FullName;

    public string DatabaseFile { get; }

    public RunningServer Server { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    public string Route => Kind == ReceiverKind.Analytics ? Sdk.Insight.InsightUploader.BatchRoute : Sdk.Mishap.MishapUploader.ReportRoute;

    public static async Task<ReceiverFixture> StartAsync(ReceiverKind kind)
    {
        var fixture = new ReceiverFixture(kind);
        // Port 0 asks the system for a free port, so the real one is known from Server.Address
        // once this has finished.
        fixture.Server = await ReceiverServers.StartAsync(new ReceiverOptions { Kind = kind, Port = 0, DatabaseFile = fixture.DatabaseFile });
        return fixture;
    }

    public Task<HttpResponseMessage> PostAsync(string body) =>
        Client.PostAsync(Server.Address + Route, new StringContent(body, Encoding.UTF8, "application/json"));

    public IReadOnlyList<ReceivedEvent> Events()
    {
        using var database = ReceiverDatabase.Open(DatabaseFile);
        return database.ListEvents(int.MaxValue);
    }

    public IReadOnlyList<ReceivedReport> Reports()
    {
        using var database = ReceiverDatabase.Open(DatabaseFile);
        return database.ListReports(int.MaxValue);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        // The folder goes last because the server's database file lies in it.
        Directory.Delete(Folder, recursive: true);
    }
}
