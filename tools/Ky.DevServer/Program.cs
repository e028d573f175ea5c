using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ky.Desktop;
using Ky.DevServer;

// The local development servers. Each service has its own group of options and is started here beside the others;
// all of them listen on 127.0.0.1 only and stop together.
if (!CommandLine.TryRead(args, DevServerOptions.Usage, DevServerOptions.Parse, Console.Out, Console.Error, out var options, out var exitCode))
    return exitCode;

// A tree that cannot be served is refused before any service starts.
if (options.Content.Root is { } root && ContentServer.CheckRoot(root) is { } problem)
{
    Console.Error.WriteLine($"The content server cannot serve {problem}.");
    return 1;
}

GameServer game;
try
{
    game = GameServer.Start(options.Game, Console.Out);
}
catch (SocketException e)
{
    Console.Error.WriteLine($"The game server cannot listen on 127.0.0.1:{options.Game.Port}: {e.Message}");
    return 1;
}
Console.WriteLine($"game server listening on 127.0.0.1:{game.Port}");

ContentServer? content = null;
if (options.Content.Root is not null)
{
    try
    {
        content = await ContentServer.StartAsync(options.Content, Console.Out);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"The content server cannot start: {e.Message}");
        await game.DisposeAsync();
        return 1;
    }
    Console.WriteLine($"content server listening on {content.BaseUrl}, serving {content.Options.Root}");
    if (content.Options.ReportsFile is { } reports)
        Console.WriteLine($"reports recorded in {Path.GetFullPath(reports)}");
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, press) =>
{
    press.Cancel = true;
    stop.Cancel();
};
// A service manager's or a launcher's stop ends it as Ctrl+C does.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
{
    signal.Cancel = true;
    stop.Cancel();
});
if (options.RunFor is { } runFor)
    stop.CancelAfter(runFor);
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C, or the end of --run-for.
}
if (content is not null)
    await content.DisposeAsync();
await game.DisposeAsync();
Console.WriteLine("stopped");
return 0;

// The class of the top-level statements stays internal, so that projects referencing this program (the tests, the
// benchmarks with a Program of their own) do not see a second public Program.
internal partial class Program;
