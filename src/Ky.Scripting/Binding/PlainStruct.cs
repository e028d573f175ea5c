using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ky.Scripting.Binding;

/// <summary>
/// Structs without references (<c>Vector3</c>, <c>Color</c>, <c>Rect</c>...), which Lua keeps by value: the
/// userdata's memory holds the struct's bytes after the value mark and the type's number, it has no
/// finaliser and no object-table slot, and the call path reads and writes the struct right there. Every
/// other value type keeps the object-table path. Numbers are process-wide; 0 is no plain struct.
/// </summary>
internal static unsafe class PlainStruct
{
    /// <summary>Bytes before the struct in the userdata: the value mark and the type's number.</summary>
    public const int HeaderSize = 16;

    static readonly ConcurrentDictionary<Type, int> s_ids = new();
    static readonly Lock s_lock = new();
    static readonly MethodInfo s_boxer = typeof(PlainStruct).GetMethod(nameof(BoxOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo s_storer = typeof(PlainStruct).GetMethod(nameof(StoreOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo s_containsReferences = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;
    static Entry[] s_entries = new Entry[64];
    static int s_count = 1;

    /// <summary>The type's number when Lua keeps it by value, else 0.</summary>
    public static int IdOf(Type type) => s_ids.TryGetValue(type, out var id) ? id : Register(type);

    /// <summary>True when Lua keeps values of <paramref name="type"/> by value.</summary>
    public static bool Is(Type type) => IdOf(type) != 0;

    public static Type TypeOf(int id) => s_entries[id].Type;

    /// <summary>The struct at <paramref name="data"/>, boxed.</summary>
    public static object Box(int id, void* data) => s_entries[id].Box((IntPtr)data);

    /// <summary>Writes the boxed struct <paramref name="value"/> to <paramref name="data"/>.</summary>
    public static void Store(int id, void* data, object value) => s_entries[id].Store((IntPtr)data, value);

    public static int SizeOf(int id) => s_entries[id].Size;

    static int Register(Type type)
    {
        lock (s_lock)
        {
            if (s_ids.TryGetValue(type, out var known))
                return known;
            if (!IsPlain(type))
                return s_ids[type] = 0;
            var entries = s_entries;
            if (s_count == entries.Length)
            {
                entries = new Entry[entries.Length * 2];
                Array.Copy(s_entries, entries, s_count);
                s_entries = entries;
            }
            var id = s_count++;
            entries[id] = new Entry(
                type,
                (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!,
                s_boxer.MakeGenericMethod(type).CreateDelegate<Func<IntPtr, object>>(),
                s_storer.MakeGenericMethod(type).CreateDelegate<Action<IntPtr, object>>());
            return s_ids[type] = id;
        }
    }

    // Numbers, enums, decimal and Nullable have readers of their own; a ref struct never reaches Lua.
    static bool IsPlain(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.IsByRefLike && !type.ContainsGenericParameters &&
        type != typeof(decimal) && Nullable.GetUnderlyingType(type) is null &&
        !(bool)s_containsReferences.MakeGenericMethod(type).Invoke(null, null)!;

    static object BoxOf<T>(IntPtr data) => Unsafe.ReadUnaligned<T>((void*)data)!;

    static void StoreOf<T>(IntPtr data, object value) => Unsafe.WriteUnaligned((void*)data, (T)value);

    sealed record Entry(Type Type, int Size, Func<IntPtr, object> Box, Action<IntPtr, object> Store);
}

/// <summary>The number of the plain struct <typeparamref name="T"/> (see <see cref="PlainStruct"/>).</summary>
internal static class PlainStruct<T>
    where T : struct
{
    public static readonly int Id = PlainStruct.IdOf(typeof(T));
}
