using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// The two entry points of every native function: Lua calls one C function pointer with one upvalue,
/// the state number and the function number packed in an integer. Exceptions stop here: an entry point
/// never lets one out, and never raises a Lua error; it answers the error message after its results
/// instead, or, called by the C end of bound calls, the message alone and -1, which that C end raises.
/// While a body runs, the state knows the Lua thread that called it, for the callbacks the body makes.
/// </summary>
internal static unsafe class Dispatch
{
    static readonly Lock s_lock = new();
    static NativeFunction[] s_functions = new NativeFunction[1024];
    static int s_count;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallEntry => &Call;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CollectEntry => &Collect;

    /// <summary>
    /// The entry that the C end of bound calls calls: -1 and the message alone when the call failed, or
    /// <see cref="LuaState.RaiseAsIs"/> and a Lua error value to raise unchanged.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> RaisingEntry => &CallRaising;

    /// <summary>Gives <paramref name="function"/> its number; each function is registered once.</summary>
    public static NativeFunction Register(NativeFunction function)
    {
        lock (s_lock)
        {
            if (function.Id >= 0)
                return function;
            if (s_count == s_functions.Length)
            {
                var grown = new NativeFunction[s_functions.Length * 2];
                Array.Copy(s_functions, grown, s_count);
                s_functions = grown;
            }
            s_functions[s_count] = function;
            function.Id = s_count++;
            return function;
        }
    }

    public static long Key(LuaState state, NativeFunction function) => ((long)state.Id << 32) | (uint)function.Id;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Call(IntPtr L)
    {
        var key = LuaStack.FunctionKey(L);
        var state = LuaState.FromId((int)(key >> 32));
        var function = s_functions[(int)key];
        var caller = state.EnterCall(L);
        try
        {
            return function.Invoker(state, L);
        }
        catch (Exception e)
        {
            return state.PushError(L, function, e);
        }
        finally
        {
            state.LeaveCall(caller);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CallRaising(IntPtr L)
    {
        var key = LuaStack.FunctionKey(L);
        var state = LuaState.FromId((int)(key >> 32));
        var function = s_functions[(int)key];
        var caller = state.EnterCall(L);
        try
        {
            return function.Invoker(state, L);
        }
        catch (Exception e)
        {
            return state.PushError(L, function, e, raising: true);
        }
        finally
        {
            state.LeaveCall(caller);
        }
    }

    /// <summary>The __gc of every object userdata: frees its slot.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Collect(IntPtr L)
    {
        var key = LuaStack.FunctionKey(L);
        try
        {
            LuaState.FromId((int)key).Objects.Release(L, 1);
        }
        catch (Exception e)
        {
            // Nothing can be reported from inside a collection; the slot stays taken.
            Ky.Engine.Core.Log.Warning($"Lua object release failed: {e.Message}");
        }
        return 0;
    }
}
