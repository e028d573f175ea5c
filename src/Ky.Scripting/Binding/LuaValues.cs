using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Reading arguments from and pushing results onto a Lua stack. The compiled member bodies call
/// these directly; every reader takes the state, the thread, the stack index and the parameter name
/// (for the error), and throws <see cref="LuaArgumentException"/> for a value that does not fit.
/// </summary>
internal static unsafe class LuaValues
{
    const double TwoTo63 = 9223372036854775808.0;

    // ---- integers: numbers with an exact integer value, within the range of the type ----

    public static long ReadInt64(LuaState state, IntPtr L, int index, string name)
    {
        if (!LuaStack.TryInteger(L, index, out var value))
            throw IntegerError(state, L, index, name, "Int64");
        return value;
    }

    public static int ReadInt32(LuaState state, IntPtr L, int index, string name) =>
        (int)ReadRanged(state, L, index, name, int.MinValue, int.MaxValue, "Int32");

    public static uint ReadUInt32(LuaState state, IntPtr L, int index, string name) =>
        (uint)ReadRanged(state, L, index, name, 0, uint.MaxValue, "UInt32");

    public static short ReadInt16(LuaState state, IntPtr L, int index, string name) =>
        (short)ReadRanged(state, L, index, name, short.MinValue, short.MaxValue, "Int16");

    public static ushort ReadUInt16(LuaState state, IntPtr L, int index, string name) =>
        (ushort)ReadRanged(state, L, index, name, 0, ushort.MaxValue, "UInt16");

    public static byte ReadByte(LuaState state, IntPtr L, int index, string name) =>
        (byte)ReadRanged(state, L, index, name, 0, byte.MaxValue, "Byte");

    public static sbyte ReadSByte(LuaState state, IntPtr L, int index, string name) =>
        (sbyte)ReadRanged(state, L, index, name, sbyte.MinValue, sbyte.MaxValue, "SByte");

    public static char ReadChar(LuaState state, IntPtr L, int index, string name) =>
        (char)ReadRanged(state, L, index, name, char.MinValue, char.MaxValue, "Char");

    // One range check serves every integer type narrower than 64 bits; the typed readers stay separate
    // because the compiled call bodies bind to them by type.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long ReadRanged(LuaState state, IntPtr L, int index, string name, long min, long max, string typeName)
    {
        if (!LuaStack.TryInteger(L, index, out var value) || value < min || value > max)
            throw IntegerError(state, L, index, name, typeName);
        return value;
    }

    /// <summary>
    /// A ulong: a non-negative integer, or a float with an integer value up to 2^64 (what a ulong above
    /// 2^63 - 1 becomes in Lua, as an integer numeral that large does).
    /// </summary>
    public static ulong ReadUInt64(LuaState state, IntPtr L, int index, string name)
    {
        if (LuaStack.TryInteger(L, index, out var value) && value >= 0)
            return (ulong)value;
        if (LuaStack.Type(L, index) == LuaNative.TypeNumber && LuaNative.lua_isinteger(L, index) == 0 &&
            LuaStack.TryNumber(L, index, out var number) && number >= TwoTo63 && number < 2 * TwoTo63 && Math.Floor(number) == number)
            return (ulong)number;
        throw IntegerError(state, L, index, name, "UInt64");
    }

    /// <summary>An enum value: one of its members, or a combination of them for a [Flags] enum; read as its integer.</summary>
    public static long ReadEnum<TEnum>(LuaState state, IntPtr L, int index, string name)
        where TEnum : struct, Enum
    {
        if (!LuaStack.TryInteger(L, index, out var value))
            throw IntegerError(state, L, index, name, LuaNames.Of(typeof(TEnum)));
        var members = EnumMembers<TEnum>.Instance;
        if (!members.Contains(value))
            throw new LuaArgumentException($"bad argument #{index} '{name}': {value.ToString(CultureInfo.InvariantCulture)} is not {members.Expected}");
        return value;
    }

    // ---- other primitives ----

    public static double ReadDouble(LuaState state, IntPtr L, int index, string name)
    {
        if (!LuaStack.TryNumber(L, index, out var value))
            throw Expected(state, L, index, name, "number");
        return value;
    }

    /// <summary>A float: a finite number beyond float's range is refused rather than made infinite; inf and nan pass.</summary>
    public static float ReadSingle(LuaState state, IntPtr L, int index, string name)
    {
        var value = ReadDouble(state, L, index, name);
        if (double.IsFinite(value) && Math.Abs(value) > float.MaxValue)
            throw new LuaArgumentException($"bad argument #{index} '{name}': {Describe(state, L, index)} is out of the range of Single");
        return (float)value;
    }

    public static decimal ReadDecimal(LuaState state, IntPtr L, int index, string name) => (decimal)ReadDouble(state, L, index, name);

    /// <summary>A boolean; nil counts as false, any other value is refused.</summary>
    public static bool ReadBoolean(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type == LuaNative.TypeBoolean)
            return LuaStack.ToBoolean(L, index);
        if (type <= LuaNative.TypeNil)
            return false;
        throw Expected(state, L, index, name, "boolean");
    }

    /// <summary>A string as UTF-8 text (a number is converted as Lua would); nil is null.</summary>
    public static string? ReadString(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type != LuaNative.TypeString && type != LuaNative.TypeNumber)
            throw Expected(state, L, index, name, "string");
        return ToText(L, index);
    }

    public static ByteString ReadByteString(LuaState state, IntPtr L, int index, string name)
    {
        if (LuaStack.Type(L, index) != LuaNative.TypeString)
            throw Expected(state, L, index, name, "string");
        return new ByteString(ToBytes(L, index));
    }

    /// <summary>A byte array from a Lua string, every byte as it is; nil is null.</summary>
    public static byte[]? ReadBytes(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type != LuaNative.TypeString)
            throw Expected(state, L, index, name, "string");
        return ToBytes(L, index);
    }

    public static LuaFunction? ReadFunction(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type != LuaNative.TypeFunction)
            throw Expected(state, L, index, name, "function");
        return new LuaFunction(state, LuaState.Reference(L, index));
    }

    public static LuaTable? ReadTable(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type != LuaNative.TypeTable)
            throw Expected(state, L, index, name, "table");
        return new LuaTable(state, LuaState.Reference(L, index));
    }

    /// <summary>A type: a bound class table (<c>GameObject</c>), <c>typeof(GameObject)</c>, or nil for null.</summary>
    public static Type? ReadType(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type == LuaNative.TypeTable && state.ClassTableType(L, index) is { } bound)
            return bound;
        if (state.Objects.Get(L, index) is Type given)
            return given;
        throw Expected(state, L, index, name, "a bound class or typeof(...)");
    }

    /// <summary>An object of <typeparamref name="T"/>; nil is null for reference types.</summary>
    public static T ReadObject<T>(LuaState state, IntPtr L, int index, string name)
    {
        var value = state.Objects.Get(L, index);
        if (value is T typed)
            return typed;
        if (value is null && default(T) is null && LuaStack.Type(L, index) <= LuaNative.TypeNil)
            return default!;
        throw Expected(state, L, index, name, LuaNames.Of(typeof(T)));
    }

    /// <summary>A plain struct (see <see cref="PlainStruct"/>), read straight from its userdata.</summary>
    public static T ReadValue<T>(LuaState state, IntPtr L, int index, string name)
        where T : struct
    {
        var data = (long*)LuaStack.UserData(L, index);
        if (data != null && data[0] == ObjectTable.ValueSecret && data[1] == PlainStruct<T>.Id)
            return Unsafe.ReadUnaligned<T>(data + 2);
        throw Expected(state, L, index, name, LuaNames.Of(typeof(T)));
    }

    /// <summary>A plain struct that a method is called on.</summary>
    public static T ReadValueSelf<T>(LuaState state, IntPtr L, string member)
        where T : struct
    {
        var data = (long*)LuaStack.UserData(L, 1);
        if (data != null && data[0] == ObjectTable.ValueSecret && data[1] == PlainStruct<T>.Id)
            return Unsafe.ReadUnaligned<T>(data + 2);
        return BadSelf<T>(state, L, member);
    }

    /// <summary>Stores a plain struct that a call changed back into the userdata of self, read by <see cref="ReadValueSelf{T}"/>.</summary>
    public static void WriteValueSelf<T>(LuaState state, IntPtr L, T self)
        where T : struct =>
        Unsafe.WriteUnaligned((long*)LuaStack.UserData(L, 1) + 2, self);

    /// <summary>Pushes a plain struct by value: a userdata that holds its bytes, with no finaliser.</summary>
    public static void PushValue<T>(LuaState state, IntPtr L, T value)
        where T : struct
    {
        var id = PlainStruct<T>.Id;
        var data = (long*)LuaNative.lua_newuserdatauv(L, (nuint)(PlainStruct.HeaderSize + Unsafe.SizeOf<T>()), 0);
        data[0] = ObjectTable.ValueSecret;
        data[1] = id;
        Unsafe.WriteUnaligned(data + 2, value);
        LuaStack.SetNewMetatable(data, state.ValueMetatablePointer(L, id));
    }

    /// <summary>The object a method is called on, of any type: the compiled body tests the type itself.</summary>
    public static object? ReadSelf(LuaState state, IntPtr L) => state.Objects.Get(L, 1);

    /// <summary>Throws for a self that is not a <typeparamref name="T"/>.</summary>
    public static T BadSelf<T>(LuaState state, IntPtr L, string member) =>
        throw new LuaArgumentException(state.Objects.IsReleased(L, 1)
            ? $"bad self: {Describe(state, L, 1)}: it cannot be used once collected"
            : $"bad self: {LuaNames.Of(typeof(T))} expected, got {Describe(state, L, 1)} (call {member} with ':')");

    public static TDelegate? ReadDelegate<TDelegate>(LuaState state, IntPtr L, int index, string name)
        where TDelegate : Delegate
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        if (type == LuaNative.TypeFunction)
            return (TDelegate)state.Delegates.For(L, index, typeof(TDelegate));
        if (state.Objects.Get(L, index) is TDelegate given)
            return given;
        throw Expected(state, L, index, name, "function");
    }

    /// <summary>Any value, as <see cref="ReadAny"/> answers it.</summary>
    public static object? ReadObjectAny(LuaState state, IntPtr L, int index, string name) => ReadAny(state, L, index);

    /// <summary>
    /// A value whose type the caller does not fix: nil is null, an integer a long, a float a double, a
    /// string a UTF-8 string, a table or function a handle, an object userdata its object.
    /// </summary>
    public static object? ReadAny(LuaState state, IntPtr L, int index)
    {
        switch (LuaStack.Type(L, index))
        {
            case LuaNative.TypeNone:
            case LuaNative.TypeNil:
                return null;
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(L, index) != 0;
            case LuaNative.TypeNumber:
                if (LuaNative.lua_isinteger(L, index) != 0)
                    return LuaNative.lua_tointegerx(L, index, null);
                return LuaNative.lua_tonumberx(L, index, null);
            case LuaNative.TypeString:
                return ToText(L, index);
            case LuaNative.TypeTable:
                return new LuaTable(state, LuaState.Reference(L, index));
            case LuaNative.TypeFunction:
                return new LuaFunction(state, LuaState.Reference(L, index));
            case LuaNative.TypeUserData when state.Objects.IsObject(L, index):
                return state.Objects.Get(L, index);
            default:
                throw new LuaArgumentException($"a Lua {TypeName(L, index)} cannot cross to C#");
        }
    }

    /// <summary>The object of an object userdata at <paramref name="index"/>, null for any other value.</summary>
    public static object? ReadObjectAnyOrNull(LuaState state, IntPtr L, int index) => state.Objects.Get(L, index);

    /// <summary>Stores a struct that a call changed back into the userdata of self.</summary>
    public static void ReplaceSelf(LuaState state, IntPtr L, object self) => state.Objects.Replace(L, 1, self);

    /// <summary>The arguments from <paramref name="index"/> to the top, as the elements of a params array.</summary>
    public static T[] ReadParams<T>(LuaState state, IntPtr L, int index, string name)
    {
        var top = LuaNative.lua_gettop(L);
        if (index > top)
            return [];
        var values = new T[top - index + 1];
        for (var i = 0; i < values.Length; i++)
            values[i] = ElementReader<T>.Read(state, L, index + i, name);
        return values;
    }

    /// <summary>An array from a Lua sequence (1 to #t), or the array (or a copy of the list) itself; nil is null.</summary>
    public static T[]? ReadArray<T>(LuaState state, IntPtr L, int index, string name)
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        switch (state.Objects.Get(L, index))
        {
            case T[] given:
                return given;
            case IEnumerable<T> elements:
                return elements.ToArray();
        }
        if (type != LuaNative.TypeTable)
            throw Expected(state, L, index, name, "table or array");
        var values = new T[(int)LuaNative.lua_rawlen(L, index)];
        for (var i = 0; i < values.Length; i++)
            values[i] = ReadElement<T>(state, L, index, name, i + 1);
        return values;
    }

    /// <summary>
    /// A list, or one of the interfaces a list has (<c>IList</c>, <c>IReadOnlyList</c>, <c>IEnumerable</c>...), from a Lua
    /// sequence (1 to #t) as a new <see cref="List{T}"/>; a list or an array of the right type is passed itself; nil is null.
    /// </summary>
    public static TCollection? ReadSequence<TCollection, T>(LuaState state, IntPtr L, int index, string name)
        where TCollection : class, IEnumerable<T>
    {
        var type = LuaStack.Type(L, index);
        if (type <= LuaNative.TypeNil)
            return null;
        switch (state.Objects.Get(L, index))
        {
            case TCollection given:
                return given;
            case IEnumerable<T> elements:
                return (TCollection)(object)new List<T>(elements);
        }
        if (type != LuaNative.TypeTable)
            throw Expected(state, L, index, name, "table or list");
        var count = (int)LuaNative.lua_rawlen(L, index);
        var values = new List<T>(count);
        for (var i = 1; i <= count; i++)
            values.Add(ReadElement<T>(state, L, index, name, i));
        return (TCollection)(object)values;
    }

    /// <summary>Element <paramref name="position"/> of the table at <paramref name="index"/>; a value that does not fit names the argument and the element.</summary>
    static T ReadElement<T>(LuaState state, IntPtr L, int index, string name, int position)
    {
        LuaNative.lua_rawgeti(L, index, position);
        var top = LuaNative.lua_gettop(L);
        try
        {
            return ElementReader<T>.Read(state, L, top, name);
        }
        catch (LuaArgumentException e)
        {
            // The element reader reports the stack slot it read; the caller wants the argument and the element.
            throw new LuaArgumentException($"bad argument #{index} '{name}[{position}]': {DetailOf(e)}");
        }
        finally
        {
            LuaNative.lua_settop(L, top - 1);
        }
    }

    /// <summary>What an argument error says about the value, without its "bad argument #n 'name': " front.</summary>
    public static string DetailOf(LuaArgumentException error)
    {
        var text = error.Message;
        var start = text.StartsWith("bad argument #", StringComparison.Ordinal) ? text.IndexOf("': ", StringComparison.Ordinal) : -1;
        return start < 0 ? text : text[(start + 3)..];
    }

    // ---- pushing ----

    public static void PushInt64(LuaState state, IntPtr L, long value) => LuaStack.PushInteger(L, value);

    public static void PushDouble(LuaState state, IntPtr L, double value) => LuaStack.PushNumber(L, value);

    /// <summary>A ulong above 2^63 - 1 goes to Lua as the nearest float, as an integer numeral that large does in Lua.</summary>
    public static void PushUInt64(LuaState state, IntPtr L, ulong value)
    {
        if (value <= long.MaxValue)
            LuaStack.PushInteger(L, (long)value);
        else
            LuaStack.PushNumber(L, value);
    }

    public static void PushBoolean(LuaState state, IntPtr L, bool value) => LuaStack.PushBoolean(L, value);

    public static void PushString(LuaState state, IntPtr L, string? value)
    {
        if (value is null)
            LuaNative.lua_pushnil(L);
        else
            PushText(L, value);
    }

    public static void PushByteString(LuaState state, IntPtr L, ByteString value) => PushBytes(L, value.Bytes);

    /// <summary>Pushes a value by its run-time type, as <see cref="PushAny"/> does.</summary>
    public static void PushObject(LuaState state, IntPtr L, object? value) => PushAny(state, L, value);

    /// <summary>
    /// Pushes a value by its run-time type: null and dead engine objects as nil, numbers, booleans,
    /// strings (UTF-8), <see cref="ByteString"/> and byte arrays as Lua strings, enums as integers,
    /// handles as their Lua value, anything else (other arrays and lists too) as an object userdata.
    /// </summary>
    public static void PushAny(LuaState state, IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(L);
                break;
            case bool b:
                LuaNative.lua_pushboolean(L, b ? 1 : 0);
                break;
            case int i:
                LuaNative.lua_pushinteger(L, i);
                break;
            case long l:
                LuaNative.lua_pushinteger(L, l);
                break;
            case double d:
                LuaNative.lua_pushnumber(L, d);
                break;
            case float f:
                LuaNative.lua_pushnumber(L, f);
                break;
            case string s:
                PushText(L, s);
                break;
            case ByteString bytes:
                PushBytes(L, bytes.Bytes);
                break;
            case byte[] raw:
                PushBytes(L, raw);
                break;
            case short or ushort or byte or sbyte or uint or char:
                LuaNative.lua_pushinteger(L, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                PushUInt64(state, L, u);
                break;
            case decimal m:
                LuaNative.lua_pushnumber(L, (double)m);
                break;
            case Enum e:
                LuaNative.lua_pushinteger(L, EnumMembers.ToInt64(e));
                break;
            case LuaHandle handle:
                state.PushHandle(L, handle);
                break;
            case Object engineObject when !Object.IsAlive(engineObject):
                LuaNative.lua_pushnil(L);
                break;
            default:
                var type = value.GetType();
                if (type.IsValueType && PlainStruct.IdOf(type) is var id and not 0)
                    ObjectTable.PushValue(L, id, value, state.ValueMetatablePointer(L, id));
                else
                    state.Objects.Push(L, value, state.MetatableFor(type));
                break;
        }
    }

    /// <summary>Converts a value read by <see cref="ReadAny"/> to <paramref name="type"/>, for delegate results.</summary>
    public static object? ConvertTo(object? value, Type type)
    {
        if (type == typeof(object) || type == typeof(void))
            return value;
        if (value is null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum && value is long number)
        {
            var members = EnumMembers.Of(target);
            if (!members.Contains(number))
                throw new InvalidCastException($"{number} is not {members.Expected}");
            return Enum.ToObject(target, number);
        }
        if (value is long or double && target.IsPrimitive)
        {
            if (value is double fractional && target != typeof(float) && target != typeof(double) && Math.Floor(fractional) != fractional)
                throw new InvalidCastException($"{fractional} has no integer representation for {target.Name}");
            if (target == typeof(float) && value is double wide && double.IsFinite(wide) && Math.Abs(wide) > float.MaxValue)
                throw new InvalidCastException($"{wide.ToString("R", CultureInfo.InvariantCulture)} is out of the range of Single");
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        if (target == typeof(ByteString) && value is string text)
            return new ByteString(Encoding.UTF8.GetBytes(text));
        throw new InvalidCastException($"a Lua value of C# type {value.GetType().Name} cannot become {type.Name}");
    }

    // ---- text ----

    public static string ToText(IntPtr L, int index)
    {
        var bytes = (byte*)LuaNative.lua_tolstring(L, index, out var length);
        return Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    public static byte[] ToBytes(IntPtr L, int index)
    {
        var bytes = (byte*)LuaNative.lua_tolstring(L, index, out var length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length)).ToArray();
    }

    public static void PushText(IntPtr L, string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        if (length <= 512)
        {
            var buffer = stackalloc byte[length];
            Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, length));
            LuaNative.lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* pointer = rented)
                LuaNative.lua_pushlstring(L, pointer, (nuint)length);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* pointer = bytes)
            LuaNative.lua_pushlstring(L, pointer, (nuint)bytes.Length);
    }

    // ---- errors ----

    /// <summary>A short description of a Lua value for messages: its type, and the value for numbers and strings.</summary>
    public static string Describe(LuaState state, IntPtr L, int index)
    {
        switch (LuaStack.Type(L, index))
        {
            // A missing argument reads as nil, whichever way the call came (a fixed-arity wrapper passes it as nil).
            case LuaNative.TypeNone:
                return "nil";
            case LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(L, index) != 0
                    ? LuaNative.lua_tointegerx(L, index, null).ToString(CultureInfo.InvariantCulture)
                    : LuaNative.lua_tonumberx(L, index, null).ToString("R", CultureInfo.InvariantCulture);
            case LuaNative.TypeString:
                var text = ToText(L, index);
                return $"string \"{(text.Length > 40 ? text[..40] + "..." : text)}\"";
            case LuaNative.TypeUserData when state.Objects.Get(L, index) is { } value:
                return LuaNames.Of(value.GetType());
            case LuaNative.TypeUserData when state.Objects.IsReleased(L, index):
                return $"a {MetaName(L, index)} that Lua already collected (a finalizer kept it)";
            default:
                return TypeName(L, index);
        }
    }

    public static string TypeName(IntPtr L, int index) => LuaStack.Type(L, index) switch
    {
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserData => "light userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeUserData => "userdata",
        LuaNative.TypeThread => "thread",
        _ => "no value",
    };

    static LuaArgumentException Expected(LuaState state, IntPtr L, int index, string name, string expected) =>
        new($"bad argument #{index} '{name}': {expected} expected, got {Describe(state, L, index)}");

    static LuaArgumentException IntegerError(LuaState state, IntPtr L, int index, string name, string type)
    {
        if (LuaStack.Type(L, index) != LuaNative.TypeNumber)
            return Expected(state, L, index, name, $"integer ({type})");
        if (LuaNative.lua_isinteger(L, index) == 0)
        {
            int isInteger;
            LuaNative.lua_tointegerx(L, index, &isInteger);
            // A whole float beyond 64 bits (2^63) has no integer representation in Lua, but is a range fault here.
            if (isInteger == 0 && !IsWholeNumber(L, index))
                return new($"bad argument #{index} '{name}': {Describe(state, L, index)} has no integer representation ({type} expected)");
        }
        return new($"bad argument #{index} '{name}': {Describe(state, L, index)} is out of the range of {type}");
    }

    /// <summary>The __name of the value's metatable ("Counter"), or "userdata".</summary>
    static string MetaName(IntPtr L, int index)
    {
        if (LuaNative.lua_getmetatable(L, index) == 0)
            return "userdata";
        PushText(L, "__name");
        var name = LuaNative.lua_rawget(L, -2) == LuaNative.TypeString ? ToText(L, -1) : "userdata";
        LuaNative.lua_settop(L, -3);
        return name;
    }

    static bool IsWholeNumber(IntPtr L, int index)
    {
        var number = LuaNative.lua_tonumberx(L, index, null);
        return double.IsFinite(number) && Math.Floor(number) == number;
    }

}
