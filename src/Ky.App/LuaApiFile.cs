using Ky.Scripting.Binding;

namespace Ky.App;

/// <summary><c>Ky.App --lua-api FILE</c>: the Lua API reference of what <c>--script</c> binds, written by the binder.</summary>
public static class LuaApiFile
{
    /// <summary>
    /// Writes the reference to <paramref name="file"/>, making its folder: 0, or 1 with one line on
    /// <paramref name="error"/> when it cannot be written, leaving whatever was there before.
    /// </summary>
    public static int Write(string file, TextWriter error)
    {
        var target = Path.GetFullPath(file);
        var temporary = target + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(temporary, LuaApiReference.Write(ScriptRunner.BoundTypes));
            File.Move(temporary, target, overwrite: true);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The Lua API reference could not be written to {target}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                // Where the temporary file could not be made, there is nothing to delete.
            }
            return 1;
        }
    }
}
