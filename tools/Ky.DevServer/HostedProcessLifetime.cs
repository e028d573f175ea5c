using Microsoft.Extensions.Hosting;

namespace Ky.DevServer;

/// <summary>
/// Leaves Ctrl+C and the process's signals to its owner: the development server stops all its services together,
/// and a test stops the server it started in-process.
/// </summary>
internal sealed class HostedProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
