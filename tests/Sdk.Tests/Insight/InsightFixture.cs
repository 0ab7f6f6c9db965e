using Sdk.Insight;

namespace Sdk.Tests.Insight;

/// <summary>A folder of its own for queue databases, and options whose uploads go nowhere and wait forever instead
/// of retrying, so only what a test tracks is in the queue.</summary>
public sealed class InsightFixture : IDisposable
{
    /// <summary>A loopback port nothing listens on.</summary>
    public const string ClosedReceiver = "http://127.0.0.1:9";

    public const string AppId = "0123456789abcdef0123456789abcdef";

    public string Folder { get; } = Directory.CreateTempSubdirectory("kestrel-insight-").FullName;

    public InsightOptions Options => new()
    {
        DataFolder = Folder,
        FlushInterval = Timeout.InfiniteTimeSpan,
        Delay = (_, cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken),
    };

    public string QueueFile => Options.QueueFile(AppId);

    public InsightInstance Start() => new(AppId, ClosedReceiver, Options);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }
}
