using Microsoft.Extensions.Hosting;

namespace Server.Hosting;

/// <summary>A host lifetime that leaves the console's signals to the process that hosts the server: the owner stops
/// it by disposing, not by Ctrl+C.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
