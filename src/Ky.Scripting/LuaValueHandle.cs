namespace Ky.Scripting;

/// <summary>Any Lua value that C# keeps as it is, for a Lua error value to be raised again unchanged.</summary>
internal sealed class LuaValueHandle : LuaHandle
{
    internal LuaValueHandle(LuaState state, int reference)
        : base(state, reference)
    {
    }
}
