using Ky.Engine.Core;

namespace Ky.LuaBridge;

/// <summary>
/// What native components need of the Lua runtime to carry a Lua behaviour of their own: run a script and bind the
/// table it answers to the component's scene object. The Lua runtime manager provides it through
/// <see cref="EventListener.BehaviourSource"/>. Main thread only.
/// </summary>
internal interface ILuaBehaviourSource
{
    /// <summary>
    /// Runs the script <paramref name="scriptName"/> and binds the table it answers to the scene object of
    /// <paramref name="owner"/> as a Lua behaviour ("Start" and "OnEnable" called, the fields "this", "transform" and
    /// "gameObject" set). Answers null, having logged any error, when the runtime is not ready or the script answers
    /// no table.
    /// </summary>
    ILuaBehaviour? Attach(Component owner, string scriptName);
}
