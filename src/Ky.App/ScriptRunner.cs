using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.App;

/// <summary>
/// Runs one Lua file headless: a <see cref="HeadlessHost"/>, a <see cref="LuaState"/> with every standard
/// library (<see cref="LuaProfile.Full"/>) and with every engine type and <c>Ky</c> (<see cref="ScriptHost"/>)
/// bound, <c>print</c> to the output, the arguments as the global table <c>arg</c>, and <c>require</c> finding "a.b" as a/b.lua beside the file.
/// </summary>
public static class ScriptRunner
{
    /// <summary>The types a script sees: the engine's, the client's and <c>Ky</c>; the Lua API reference lists the same.</summary>
    public static IReadOnlyList<Type> BoundTypes { get; } = [.. EngineBindings.Types, .. Ky.LuaBridge.ClientBindings.Types, typeof(ScriptHost)];

    /// <summary>Answers 0 when the script ran to its end, 1 when it failed (the error and traceback are written to <paramref name="error"/>).</summary>
    public static int Run(string file, IReadOnlyList<string> arguments, TextWriter output, TextWriter error)
    {
        if (!File.Exists(file))
        {
            error.WriteLine($"No script at {file}.");
            return 1;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var data = Path.Combine(Path.GetTempPath(), "ky-script-data");
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = data, ContentPath = folder });
        ScriptHost.Host = host;
        try
        {
            // Tools and tests are trusted: every standard library, unlike a game's confined state.
            using var lua = new LuaState(LuaProfile.Full)
            {
                PrintHandler = output.WriteLine,
                ScriptLoader = name =>
                {
                    var path = Path.Combine(folder, name.Replace('.', Path.DirectorySeparatorChar) + ".lua");
                    return File.Exists(path) ? File.ReadAllBytes(path) : null;
                },
            };
            lua.Bind(BoundTypes);
            var arg = (LuaTable)lua.DoString("arg = {} return arg")[0]!;
            arg[0L] = file;
            for (var i = 0; i < arguments.Count; i++)
                arg[(long)i + 1] = arguments[i];
            lua.DoFile(file);
            return 0;
        }
        catch (LuaException failure)
        {
            error.WriteLine(failure.Message);
            error.WriteLine(failure.LuaTraceback);
            return 1;
        }
        finally
        {
            ScriptHost.Host = null;
            output.Flush();
        }
    }
}
