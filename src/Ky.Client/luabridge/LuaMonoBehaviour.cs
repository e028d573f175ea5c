using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>The plain Lua behaviour: a scene object's component whose logic is the table its script returns.</summary>
[LuaBind]
public sealed class LuaMonoBehaviour : LuaMonoBehaviourBase
{
}
