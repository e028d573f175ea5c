using Ky.App;

if (args.Length >= 1 && args[0] == "--script")
{
    if (args.Length < 2)
    {
        Console.Error.WriteLine(AppOptions.Usage);
        return 2;
    }
    return ScriptRunner.Run(args[1], args[2..], Console.Out, Console.Error);
}
if (args.Any(arg => arg is "--help" or "-h"))
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.LuaApi is { } reference)
    return LuaApiFile.Write(reference, Console.Error);
return ClientRunner.Run(options, Console.Error);
