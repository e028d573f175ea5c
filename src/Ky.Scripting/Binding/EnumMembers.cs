using System.Collections.Concurrent;
using System.Globalization;

namespace Ky.Scripting.Binding;

/// <summary>
/// The values an enum parameter takes from Lua: one of its defined members, or for a [Flags] enum any
/// combination of its members' bits (0 included), within the range of its underlying type. Values are
/// compared as the integers Lua sees: a 64-bit pattern, so an unsigned 64-bit enum keeps its bits.
/// </summary>
internal sealed class EnumMembers
{
    const int MembersNamed = 16;

    static readonly ConcurrentDictionary<Type, EnumMembers> s_known = new();

    readonly HashSet<long> m_values;
    readonly bool m_isFlags;
    readonly long m_bits;
    readonly long m_min;
    readonly long m_max;

    EnumMembers(Type type)
    {
        var values = Enum.GetValues(type).Cast<object>().Select(ToInt64).ToArray();
        m_values = values.ToHashSet();
        m_isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        m_bits = values.Aggregate(0L, (bits, v) => bits | v);
        (m_min, m_max) = Type.GetTypeCode(Enum.GetUnderlyingType(type)) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        var named = Enum.GetNames(type).Zip(values, (n, v) => $"{n} {v.ToString(CultureInfo.InvariantCulture)}").ToArray();
        var list = string.Join(", ", named.Take(MembersNamed));
        if (named.Length > MembersNamed)
            list += $" and {named.Length - MembersNamed} more";
        var typeName = LuaNames.Of(type);
        Expected = m_isFlags ? $"a combination of {typeName}'s flags ({list})" : $"a {typeName} ({list})";
    }

    /// <summary>What a value must be, naming the members: "a TileType (Floor 0, Wall 1, Water 7)".</summary>
    public string Expected { get; }

    public static EnumMembers Of(Type type) => s_known.GetOrAdd(type, t => new EnumMembers(t));

    /// <summary>The integer Lua sees for an enum value (the bits of an unsigned 64-bit one).</summary>
    public static long ToInt64(object value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value, CultureInfo.InvariantCulture))
            : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    public bool Contains(long value) =>
        value >= m_min && value <= m_max && (m_isFlags ? (value & ~m_bits) == 0 : m_values.Contains(value));
}

/// <summary>The members of <typeparamref name="TEnum"/>, found once for the compiled readers.</summary>
internal static class EnumMembers<TEnum>
    where TEnum : struct, Enum
{
    public static readonly EnumMembers Instance = EnumMembers.Of(typeof(TEnum));
}
