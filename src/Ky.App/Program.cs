/*
 * Picks a Lua script, the Lua API reference or the client, and returns its exit code; --script is
 * tested first so that the script's own arguments never reach AppOptions.Parse.
 */
using Ky.App;
using Ky.Desktop;

if (args.Length >= 1 && args[0] == "--script")
{
    if (args.Length < 2 || args[1].Length == 0)
    {
        Console.Error.WriteLine("--script needs a value.");
        Console.Error.WriteLine(AppOptions.Usage);
        return CommandLine.UsageErrorExitCode;
    }
    // With no script arguments, args[2..] is an empty array.
    return ScriptRunner.Run(args[1], args[2..], Console.Out, Console.Error);
}
if (!CommandLine.TryRead(args, AppOptions.Usage, AppOptions.Parse, Console.Out, Console.Error, out var options, out var exitCode))
    return exitCode;
if (options.LuaApi is { } reference)
    return LuaApiFile.Write(reference, Console.Error);
return ClientRunner.Run(options, Console.Error);
