using System.Security.Cryptography;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// The C# objects that a state's userdata stand for. A userdata holds a process secret and a slot
/// number; the secret tells our userdata from any other, so a foreign one is never taken for an
/// object. Reference types keep one userdata per object while Lua holds it (a weak-valued cache),
/// so identity and table keys work; value types are boxed copies, one per push. A plain struct (see
/// <see cref="PlainStruct"/>) is no entry here: its userdata holds another secret, the type's number and
/// the struct itself.
/// </summary>
internal sealed unsafe class ObjectTable
{
    const int UserDataSize = 16;

    static readonly long s_secret = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>The first 8 bytes of a plain struct's userdata: a secret of its own, unlike any mark an object's userdata holds.</summary>
    public static readonly long ValueSecret = NewValueSecret();

    // What a userdata holds once collected: a finalizer that kept it may hand it back to a call.
    static readonly long s_released = ~s_secret;

    readonly Dictionary<object, int> m_identity = new(ReferenceEqualityComparer.Instance);
    readonly Stack<int> m_free = new();
    readonly CollectorPressure m_pressure = new();
    readonly int m_cacheReference;
    object?[] m_slots = new object?[256];
    int m_next = 1;

    public ObjectTable(KeraLua.Lua lua)
    {
        lua.NewTable();
        lua.NewTable();
        lua.PushString("v");
        lua.SetField(-2, "__mode");
        lua.SetMetaTable(-2);
        m_cacheReference = lua.Ref(KeraLua.LuaRegistry.Index);
    }

    /// <summary>How many objects Lua holds now.</summary>
    public int Count => m_next - 1 - m_free.Count;

    /// <summary>The object of the userdata at <paramref name="index"/>, or null for any other value.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public object? Get(IntPtr L, int index)
    {
        var data = (long*)LuaStack.UserData(L, index);
        if (data == null)
            return null;
        if (data[0] == s_secret)
            return m_slots[(int)data[1]];
        return data[0] == ValueSecret ? PlainStruct.Box((int)data[1], data + 2) : null;
    }

    /// <summary>The type of the object or plain struct at <paramref name="index"/> without boxing it, or null for any other value.</summary>
    public Type? TypeOf(IntPtr L, int index)
    {
        var data = (long*)LuaStack.UserData(L, index);
        if (data == null)
            return null;
        if (data[0] == s_secret)
            return m_slots[(int)data[1]]?.GetType();
        return data[0] == ValueSecret ? PlainStruct.TypeOf((int)data[1]) : null;
    }

    /// <summary>True when the value at <paramref name="index"/> is one of our userdata.</summary>
    public bool IsObject(IntPtr L, int index)
    {
        var data = (long*)LuaStack.UserData(L, index);
        return data != null && (data[0] == s_secret || data[0] == ValueSecret);
    }

    /// <summary>True when the value at <paramref name="index"/> is one of our userdata whose object Lua has collected.</summary>
    public bool IsReleased(IntPtr L, int index)
    {
        var data = (long*)LuaStack.UserData(L, index);
        return data != null && data[0] == s_released;
    }

    /// <summary>Puts another value into the userdata at <paramref name="index"/> (a changed struct).</summary>
    public void Replace(IntPtr L, int index, object value)
    {
        var data = (long*)LuaNative.lua_touserdata(L, index);
        if (data[0] == ValueSecret)
            PlainStruct.Store((int)data[1], data + 2, value);
        else
            m_slots[(int)data[1]] = value;
    }

    /// <summary>Pushes the boxed plain struct <paramref name="value"/> of number <paramref name="id"/> by value, with the metatable <paramref name="metatable"/> (which has no __gc).</summary>
    public static void PushValue(IntPtr L, int id, object value, IntPtr metatable)
    {
        var data = (long*)LuaNative.lua_newuserdatauv(L, (nuint)(PlainStruct.HeaderSize + PlainStruct.SizeOf(id)), 0);
        data[0] = ValueSecret;
        data[1] = id;
        PlainStruct.Store(id, data + 2, value);
        LuaStack.SetNewMetatable(data, metatable);
    }

    /// <summary>Pushes <paramref name="value"/> with the metatable in registry slot <paramref name="metatable"/>.</summary>
    public void Push(IntPtr L, object value, int metatable)
    {
        var identity = !value.GetType().IsValueType;
        if (identity && m_identity.TryGetValue(value, out var known))
        {
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, m_cacheReference);
            if (LuaNative.lua_rawgeti(L, -1, known) == LuaNative.TypeUserData)
            {
                LuaNative.lua_copy(L, -1, -2);
                LuaNative.lua_settop(L, -2);
                return;
            }
            // Collected but not yet finalized: a new userdata takes a new slot, the old one frees its own.
            LuaNative.lua_settop(L, -3);
        }

        // The report and the allocation may run a collection and free slots, so the slot is taken after them.
        m_pressure.Report(L);
        var data = (long*)LuaNative.lua_newuserdatauv(L, UserDataSize, 0);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, metatable);
        LuaNative.lua_setmetatable(L, -2);
        var slot = Take();
        m_slots[slot] = value;
        data[0] = s_secret;
        data[1] = slot;
        if (identity)
        {
            m_identity[value] = slot;
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, m_cacheReference);
            LuaNative.lua_pushvalue(L, -2);
            LuaNative.lua_rawseti(L, -2, slot);
            LuaNative.lua_settop(L, -2);
        }
    }

    /// <summary>Frees the slot of the userdata at <paramref name="index"/>; its __gc.</summary>
    public void Release(IntPtr L, int index)
    {
        var data = (long*)LuaStack.UserData(L, index);
        if (data == null || data[0] != s_secret)
            return;
        var slot = (int)data[1];
        var value = m_slots[slot];
        if (value is null)
            return;
        m_slots[slot] = null;
        data[0] = s_released;
        if (m_identity.TryGetValue(value, out var known) && known == slot)
            m_identity.Remove(value);
        m_free.Push(slot);
    }

    static long NewValueSecret()
    {
        long secret;
        do
            secret = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));
        while (secret == s_secret || secret == ~s_secret || secret == 0);
        return secret;
    }

    int Take()
    {
        if (m_free.Count > 0)
            return m_free.Pop();
        if (m_next == m_slots.Length)
            Array.Resize(ref m_slots, m_slots.Length * 2);
        return m_next++;
    }
}
