using System.Collections.Concurrent;
using System.Reflection;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// How Lua sees a C# list or array: elements by 0-based index, nil outside 0..Count-1, and writes inside
/// that range only. One per type that is a one-dimensional array or implements <see cref="IList{T}"/> or
/// <see cref="IReadOnlyList{T}"/>; the element is read and pushed by the compiled readers of its type.
/// </summary>
internal sealed class CollectionView
{
    static readonly ConcurrentDictionary<Type, CollectionView?> s_views = new();

    static readonly MethodInfo s_create = typeof(CollectionView).GetMethod(nameof(Create), BindingFlags.NonPublic | BindingFlags.Static)!;

    readonly Func<object, int> m_count;
    readonly Action<LuaState, IntPtr, object, int> m_push;
    readonly Action<LuaState, IntPtr, object, int, int>? m_store;

    CollectionView(Func<object, int> count, Action<LuaState, IntPtr, object, int> push, Action<LuaState, IntPtr, object, int, int>? store)
    {
        m_count = count;
        m_push = push;
        m_store = store;
    }

    /// <summary>The view of <paramref name="type"/>, or null when it is not a list or an array.</summary>
    public static CollectionView? For(Type type) => s_views.GetOrAdd(type, Build);

    /// <summary>The element type when <paramref name="type"/> is a list or an array, else null.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray)
            return type.IsSZArray ? type.GetElementType() : null;
        return GenericArgumentOf(type, typeof(IList<>)) ?? GenericArgumentOf(type, typeof(IReadOnlyList<>));
    }

    public int Count(object list) => m_count(list);

    /// <summary>Pushes the element at <paramref name="position"/>, or nil outside the list.</summary>
    public void Push(LuaState state, IntPtr L, object list, long position)
    {
        if (position < 0 || position >= m_count(list))
            LuaNative.lua_pushnil(L);
        else
            m_push(state, L, list, (int)position);
    }

    /// <summary>Stores the value at stack index <paramref name="valueIndex"/> at <paramref name="position"/>, which must be inside the list.</summary>
    public void Store(LuaState state, IntPtr L, object list, long position, int valueIndex)
    {
        if (m_store is null)
            throw new LuaArgumentException($"{LuaNames.Of(list.GetType())} is read-only");
        var count = m_count(list);
        if (position < 0 || position >= count)
            throw new LuaArgumentException($"index {position} is out of range of {LuaNames.Of(list.GetType())} (Count {count})");
        try
        {
            m_store(state, L, list, (int)position, valueIndex);
        }
        catch (LuaArgumentException e)
        {
            throw new LuaArgumentException($"bad value for [{position}]: {LuaValues.DetailOf(e)}");
        }
    }

    static CollectionView? Build(Type type) =>
        ElementOf(type) is { } element ? (CollectionView)s_create.MakeGenericMethod(element).Invoke(null, [type])! : null;

    static CollectionView Create<T>(Type type)
    {
        if (typeof(IList<T>).IsAssignableFrom(type))
        {
            return new CollectionView(
                list => ((IList<T>)list).Count,
                (state, L, list, position) => ElementPusher<T>.Push(state, L, ((IList<T>)list)[position]),
                (state, L, list, position, valueIndex) => Write((IList<T>)list, position, ElementReader<T>.Read(state, L, valueIndex, "value")));
        }
        return new CollectionView(
            list => ((IReadOnlyList<T>)list).Count,
            (state, L, list, position) => ElementPusher<T>.Push(state, L, ((IReadOnlyList<T>)list)[position]),
            null);
    }

    // An array answers IsReadOnly for its fixed size; its elements can be written.
    static void Write<T>(IList<T> list, int position, T value)
    {
        if (list.IsReadOnly && list is not T[])
            throw new LuaArgumentException($"{LuaNames.Of(list.GetType())} is read-only");
        list[position] = value;
    }

    static Type? GenericArgumentOf(Type type, Type generic)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == generic)
            return type.GetGenericArguments()[0];
        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic)?.GetGenericArguments()[0];
    }
}
