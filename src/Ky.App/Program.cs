using Ky.App;

// The desktop window comes later; for now the client runs Lua scripts headless for game teams' tests and tools.
if (args.Length >= 2 && args[0] == "--script")
    return ScriptRunner.Run(args[1], args[2..], Console.Out, Console.Error);

Console.Error.WriteLine("""
    Usage: Ky.App --script FILE [ARGS...]
      Runs the Lua file FILE headless with every bound engine type; the script sees ARGS as the
      table arg (arg[0] is FILE) and steps frames with Ky.step(n). Exit code 0 on success, 1 when
      the script fails (the Lua error and traceback go to standard error).
    """);
return 2;
