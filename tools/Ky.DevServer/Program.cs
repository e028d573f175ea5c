using System.Net.Sockets;
using Ky.Desktop;
using Ky.DevServer;

// The local development servers. Each service has its own group of options and is started here beside the others;
// all of them listen on 127.0.0.1 only and stop together.
if (!CommandLine.TryRead(args, DevServerOptions.Usage, DevServerOptions.Parse, Console.Out, Console.Error, out var options, out var exitCode))
    return exitCode;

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

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, press) =>
{
    press.Cancel = true;
    stop.Cancel();
};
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
await game.DisposeAsync();
Console.WriteLine("stopped");
return 0;
