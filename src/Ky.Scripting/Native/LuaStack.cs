using System.Runtime.CompilerServices;

namespace Ky.Scripting.Native;

/// <summary>
/// The values of the call path read and written straight in the memory of a Lua 5.4 thread: the
/// type of a stack slot, integers, floats, booleans, the block of a full userdata and the integer
/// upvalue of the running C function. An imported API call costs about 4 ns on this machine against
/// under 1 ns for the read it does, and a bound call makes half a dozen of them.
/// </summary>
/// <remarks>
/// Only positive indexes inside the running function's frame are read here; any other index, and
/// any value that needs a conversion (a string that reads as a number), goes through the API, so the
/// results are always the API's. The offsets are those of Lua 5.4 on a 64-bit machine;
/// <see cref="CheckLayout"/> proves them against the API when a state opens, so a library built
/// otherwise fails there with a clear message instead of misreading a call.
/// </remarks>
internal static unsafe class LuaStack
{
    // lua_State: the first free slot at 16, the running CallInfo at 32; a CallInfo starts with its
    // function's slot. A slot is a TValue of 16 bytes: the value, then the type tag.
    const int TopOffset = 16;
    const int GlobalOffset = 24;
    const int CallInfoOffset = 32;
    const int SlotSize = 16;
    const int TagOffset = 8;

    // Type tags with their variant bits; 0x40 marks a collectable value.
    const byte TagFalse = 0x01;
    const byte TagTrue = 0x11;
    const byte TagInteger = 0x03;
    const byte TagFloat = 0x13;
    const byte TagUserData = 0x47;
    const byte TagCClosure = 0x66;

    // A C closure's first upvalue is at 32. A full userdata keeps its user value count at 10, and its
    // block at 32 without user values, or after 40 plus 16 bytes per user value.
    const int ClosureUpvalue = 32;
    const int UserValueCount = 10;
    const int PlainUserDataBlock = 32;
    const int UserValuesStart = 40;

    // A full userdata's metatable pointer is at 24.
    const int UserDataMetatable = 24;

    /// <summary>The slot of <paramref name="index"/> when it is a positive index inside the frame, else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte* Slot(IntPtr L, int index)
    {
        if (index <= 0)
            return null;
        var slot = **(byte***)((byte*)L + CallInfoOffset) + index * SlotSize;
        return slot < *(byte**)((byte*)L + TopOffset) ? slot : null;
    }

    /// <summary>lua_type: one of the <c>LuaNative.Type...</c> numbers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Type(IntPtr L, int index)
    {
        var slot = Slot(L, index);
        return slot != null ? slot[TagOffset] & 0x0F : LuaNative.lua_type(L, index);
    }

    /// <summary>lua_tointegerx: false when the value is not a number with an integer value (strings are converted as Lua does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInteger(IntPtr L, int index, out long value)
    {
        var slot = Slot(L, index);
        if (slot != null && slot[TagOffset] == TagInteger)
        {
            value = *(long*)slot;
            return true;
        }
        int isInteger;
        value = LuaNative.lua_tointegerx(L, index, &isInteger);
        return isInteger != 0;
    }

    /// <summary>lua_gettop: the index of the top value of the running function's frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) =>
        (int)((*(byte**)((byte*)L + TopOffset) - **(byte***)((byte*)L + CallInfoOffset)) / SlotSize) - 1;

    /// <summary>The integer at <paramref name="index"/> when it is one of the integer subtype inside the frame; no conversion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsIntegerIn(IntPtr L, int index, long min, long max)
    {
        var slot = Slot(L, index);
        if (slot == null || slot[TagOffset] != TagInteger)
            return false;
        var value = *(long*)slot;
        return value >= min && value <= max;
    }

    /// <summary>True when the value at <paramref name="index"/> is a float inside the frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFloat(IntPtr L, int index)
    {
        var slot = Slot(L, index);
        return slot != null && slot[TagOffset] == TagFloat;
    }

    /// <summary>lua_isinteger: true for a number of the integer subtype.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInteger(IntPtr L, int index)
    {
        var slot = Slot(L, index);
        return slot != null ? slot[TagOffset] == TagInteger : LuaNative.lua_isinteger(L, index) != 0;
    }

    /// <summary>lua_tonumberx: false when the value is not a number (strings are converted as Lua does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int index, out double value)
    {
        var slot = Slot(L, index);
        if (slot != null)
        {
            if (slot[TagOffset] == TagFloat)
            {
                value = *(double*)slot;
                return true;
            }
            if (slot[TagOffset] == TagInteger)
            {
                value = *(long*)slot;
                return true;
            }
        }
        int isNumber;
        value = LuaNative.lua_tonumberx(L, index, &isNumber);
        return isNumber != 0;
    }

    /// <summary>lua_toboolean: false only for nil and false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(IntPtr L, int index)
    {
        var slot = Slot(L, index);
        if (slot == null)
            return LuaNative.lua_toboolean(L, index) != 0;
        var tag = slot[TagOffset];
        return tag != TagFalse && (tag & 0x0F) != LuaNative.TypeNil;
    }

    /// <summary>The block of the full userdata at <paramref name="index"/>, or null for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void* UserData(IntPtr L, int index)
    {
        var slot = Slot(L, index);
        if (slot == null)
            return LuaNative.lua_type(L, index) == LuaNative.TypeUserData ? (void*)LuaNative.lua_touserdata(L, index) : null;
        if (slot[TagOffset] != TagUserData)
            return null;
        var userData = *(byte**)slot;
        var userValues = *(ushort*)(userData + UserValueCount);
        return userData + (userValues == 0 ? PlainUserDataBlock : UserValuesStart + userValues * SlotSize);
    }

    /// <summary>
    /// Gives the userdata just made by <c>lua_newuserdatauv(L, size, 0)</c>, whose block is <paramref name="block"/>,
    /// the metatable <paramref name="table"/> (as <c>lua_topointer</c> answers it), which must have no __gc:
    /// what lua_setmetatable does then, as a new userdata needs no write barrier and no finaliser mark.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SetNewMetatable(void* block, IntPtr table) => *(IntPtr*)((byte*)block - PlainUserDataBlock + UserDataMetatable) = table;

    /// <summary>
    /// The first upvalue of the running C function; false when it is not an integer, as after a script's
    /// <c>debug.setupvalue</c>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryFunctionKey(IntPtr L, out long key)
    {
        var upvalue = *(byte**)**(byte***)((byte*)L + CallInfoOffset) + ClosureUpvalue;
        key = *(long*)upvalue;
        return upvalue[TagOffset] == TagInteger;
    }

    /// <summary>The state that thread <paramref name="L"/> belongs to, shared by all its coroutines: it tells whose thread calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static IntPtr GlobalState(IntPtr L) => *(IntPtr*)((byte*)L + GlobalOffset);

    // Pushes write where lua_push* writes, with no more stack check than it has: a C function owns
    // LUA_MINSTACK free slots, and code that pushes more calls lua_checkstack first.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInteger(IntPtr L, long value)
    {
        var top = *(byte**)((byte*)L + TopOffset);
        *(long*)top = value;
        top[TagOffset] = TagInteger;
        *(byte**)((byte*)L + TopOffset) = top + SlotSize;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value)
    {
        var top = *(byte**)((byte*)L + TopOffset);
        *(double*)top = value;
        top[TagOffset] = TagFloat;
        *(byte**)((byte*)L + TopOffset) = top + SlotSize;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(IntPtr L, bool value)
    {
        var top = *(byte**)((byte*)L + TopOffset);
        top[TagOffset] = value ? TagTrue : TagFalse;
        *(byte**)((byte*)L + TopOffset) = top + SlotSize;
    }

    /// <summary>
    /// Proves every offset above against the API on thread <paramref name="L"/> (its stack is left as
    /// it was) and throws when one does not hold.
    /// </summary>
    public static void CheckLayout(IntPtr L)
    {
        var top = LuaNative.lua_gettop(L);
        var held = Holds(L, top);
        LuaNative.lua_settop(L, top);
        if (!held)
            throw new InvalidOperationException(
                "The Lua library does not lay out its stack as Lua 5.4 on a 64-bit machine does; Native/LuaStack.cs reads it directly and must be updated for this library.");
    }

    static bool Holds(IntPtr L, int top)
    {
        if (LuaNative.lua_checkstack(L, 8) == 0)
            return false;
        var firstFree = *(byte**)((byte*)L + TopOffset);
        LuaNative.lua_pushinteger(L, 0x1234_5678_9ABC);
        if (firstFree + SlotSize != *(byte**)((byte*)L + TopOffset) || Type(L, top + 1) != LuaNative.TypeNumber ||
            !TryInteger(L, top + 1, out var integer) || integer != 0x1234_5678_9ABC || Slot(L, top + 2) != null)
            return false;
        LuaNative.lua_pushnumber(L, 0.25);
        if (!TryNumber(L, top + 2, out var number) || number != 0.25 || TryInteger(L, top + 2, out _))
            return false;
        LuaNative.lua_pushboolean(L, 1);
        LuaNative.lua_pushboolean(L, 0);
        if (Type(L, top + 3) != LuaNative.TypeBoolean || !ToBoolean(L, top + 3) || ToBoolean(L, top + 4))
            return false;
        var plain = LuaNative.lua_newuserdatauv(L, 16, 0);
        var withValues = LuaNative.lua_newuserdatauv(L, 16, 2);
        if (UserData(L, top + 5) != (void*)plain || UserData(L, top + 6) != (void*)withValues || UserData(L, top + 1) != null)
            return false;
        // The metatable pointer of a new userdata, where lua_setmetatable puts it.
        LuaNative.lua_createtable(L, 0, 0);
        var table = LuaNative.lua_topointer(L, -1);
        LuaNative.lua_setmetatable(L, top + 5);
        if (*(IntPtr*)((byte*)plain - PlainUserDataBlock + UserDataMetatable) != table)
            return false;
        LuaNative.lua_settop(L, top);
        PushInteger(L, -7);
        PushNumber(L, -0.5);
        PushBoolean(L, true);
        if (LuaNative.lua_gettop(L) != top + 3 || Top(L) != top + 3 || LuaNative.lua_tointegerx(L, top + 1, null) != -7 ||
            LuaNative.lua_tonumberx(L, top + 2, null) != -0.5 || LuaNative.lua_type(L, top + 3) != LuaNative.TypeBoolean ||
            LuaNative.lua_toboolean(L, top + 3) == 0)
            return false;
        LuaNative.lua_settop(L, top);
        // A coroutine shares the global part of its state, whose address tells one state's threads from another's.
        var thread = LuaNative.lua_newthread(L);
        if (GlobalState(thread) != GlobalState(L) || GlobalState(L) == IntPtr.Zero)
            return false;
        LuaNative.lua_settop(L, top);
        // A C closure in a slot: its tag and its first upvalue, where a running function finds them.
        LuaNative.lua_pushinteger(L, 0x5EED);
        LuaNative.lua_pushcclosure(L, Ky.Scripting.Binding.Dispatch.CallEntry, 1);
        var closureSlot = *(byte**)((byte*)L + TopOffset) - SlotSize;
        return closureSlot[TagOffset] == TagCClosure && *(long*)(*(byte**)closureSlot + ClosureUpvalue) == 0x5EED &&
               (*(byte**)closureSlot)[ClosureUpvalue + TagOffset] == TagInteger;
    }
}
