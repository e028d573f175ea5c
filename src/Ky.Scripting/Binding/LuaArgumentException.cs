namespace Ky.Scripting.Binding;

/// <summary>An argument from Lua that does not fit the parameter; the message names the parameter.</summary>
internal sealed class LuaArgumentException(string message) : Exception(message);
