using Microsoft.Extensions.Hosting;

namespace Brimtoll.Desktop.GameServer;

/// <summary>The built-in server's host lifetime: started and stopped by the program alone, never by a signal.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
