namespace Ky.Scripting.Binding;

/// <summary>
/// The compiled body of a native function: reads its arguments from the stack of <c>L</c> (the running
/// Lua thread), does the work, pushes its results and answers their count. It may throw; the caller
/// turns the exception into the error message that the Lua wrapper raises.
/// </summary>
internal delegate int LuaInvoker(LuaState state, IntPtr L);
