using System.Diagnostics.CodeAnalysis;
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
    static int s_mostResults;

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
            s_mostResults = Math.Max(s_mostResults, function.Results);
            return function;
        }
    }

    public static long Key(LuaState state, NativeFunction function) => ((long)state.Id << 32) | (uint)function.Id;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Call(IntPtr L)
    {
        if (!TryResolve(L, out var state, out var function))
            return Refuse(L, raising: false);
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
        if (!TryResolve(L, out var state, out var function))
            return Refuse(L, raising: true);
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
        try
        {
            if (LuaStack.TryFunctionKey(L, out var key) && LuaState.Owning(L, key) is { } state)
                state.Objects.Release(L, 1);
        }
        catch (Exception e)
        {
            // Nothing can be reported from inside a collection; the slot stays taken.
            Ky.Engine.Core.Log.Warning($"Lua object release failed: {e.Message}");
        }
        return 0;
    }

    /// <summary>
    /// The state and function that the upvalue of the running closure names. A script can replace that
    /// upvalue (<c>debug.setupvalue</c>) with any value, so each part is checked before it is used.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool TryResolve(IntPtr L, [NotNullWhen(true)] out LuaState? state, [NotNullWhen(true)] out NativeFunction? function)
    {
        function = null;
        state = LuaStack.TryFunctionKey(L, out var key) ? LuaState.Owning(L, key >> 32) : null;
        if (state is null)
            return false;
        var functions = s_functions;
        var index = (uint)key;
        if (index < (uint)functions.Length)
            function = functions[index];
        return function is not null;
    }

    /// <summary>
    /// Answers a call through a changed upvalue with an error: raised by the C end, or, for the Lua wrapper
    /// whose result count is unknown here, as every value up to one more than any function answers, so
    /// the wrapper finds the message where it looks for one.
    /// </summary>
    static int Refuse(IntPtr L, bool raising)
    {
        const string Message = "a bound function whose upvalue was changed cannot be called";
        var count = raising ? 1 : s_mostResults + 1;
        LuaNative.lua_settop(L, 0);
        if (LuaNative.lua_checkstack(L, count) == 0)
            count = 1;
        for (var i = 0; i < count; i++)
            LuaValues.PushText(L, Message);
        return raising ? -1 : count;
    }
}
