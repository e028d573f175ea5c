/*
 * Holds Lua functions and one table in static state, which outlives the script call that stored
 * them and lasts until Clear. Keep fills the list that RunAll calls, and KeepTable sets the table
 * that Read and Write use.
 */
using System.Globalization;
namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Keeps Lua functions and tables for later, as native code does with callbacks.</summary>
[LuaBind]
public static class Keeper
{
    static readonly List<LuaFunction> s_functions = new();

    public static LuaTable? Table;

    public static void Keep(LuaFunction function) => s_functions.Add(function);

    public static int RunAll(int argument)
    {
        var total = 0;
        // Adds up the first result of each function, which must convert to an int.
        foreach (var function in s_functions)
            total += Convert.ToInt32(function.Call(argument)[0], CultureInfo.InvariantCulture);
        return total;
    }

    public static void Clear()
    {
        // Disposes before emptying the list, since afterwards nothing here could reach the
        // functions to release them.
        foreach (var function in s_functions)
            function.Dispose();
        s_functions.Clear();
        Table?.Dispose();
        Table = null;
    }

    public static void KeepTable(LuaTable table) => Table = table;

    public static object? Read(string key) => Table?[key];

    /// <summary>
    /// Needs a kept table and throws without one, whereas Read then returns null.
    /// </summary>
    public static void Write(string key, object? value) => Table![key] = value;
}
