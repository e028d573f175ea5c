using System.Linq.Expressions;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// One compiled method or constructor with what it accepts: the Lua index of its first argument,
/// the kind of each argument it reads, which may be left out, and whether the last takes the rest.
/// </summary>
/// <remarks>
/// The fit of each argument follows what the compiled readers accept, so that an overload set refuses
/// exactly what a single method refuses: 4 for an exact fit (an integer for an integer parameter, a
/// float for a float one, a string for a string), less for a conversion (an integer for a float
/// parameter, a float with an integer value, nil, a number for a string, a numeric string for a
/// number), 0 for none.
/// </remarks>
internal sealed class Overload
{
    const int BestFit = 4;

    readonly ArgKind[] m_kinds;
    readonly Type[] m_types;
    readonly bool[] m_optional;
    readonly bool m_takesRest;
    readonly long[] m_min;
    readonly long[] m_max;
    readonly Type? m_restArray;

    public Overload(LuaInvoker invoker, int firstArgument, ArgKind[] kinds, Type[] types, bool[] optional, bool takesRest, int results)
    {
        Invoker = invoker;
        FirstArgument = firstArgument;
        Results = results;
        m_kinds = kinds;
        m_types = types;
        m_optional = optional;
        m_takesRest = takesRest;
        m_min = new long[kinds.Length];
        m_max = new long[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
            (m_min[i], m_max[i]) = IntegerRange(types[i]);
        var fixedCount = takesRest ? kinds.Length - 1 : kinds.Length;
        Required = fixedCount == 0 ? 0 : Array.LastIndexOf(optional, false, fixedCount - 1) + 1;
        m_restArray = takesRest ? types[^1].MakeArrayType() : null;
    }

    public LuaInvoker Invoker { get; }

    public int Results { get; }

    /// <summary>The Lua index of the first argument: 2 after self, 1 for static members.</summary>
    public int FirstArgument { get; }

    /// <summary>How many arguments it needs: those up to the last without a default.</summary>
    public int Required { get; }

    /// <summary>The most arguments it takes; <see cref="int.MaxValue"/> with a params array.</summary>
    public int Most => m_takesRest ? int.MaxValue : m_kinds.Length;

    /// <summary>Arguments, self included, when the count is fixed; -1 when some may be left out.</summary>
    public int Arity => m_takesRest || m_optional.Contains(true) ? -1 : m_kinds.Length + FirstArgument - 1;

    /// <summary>True when it takes exactly that many arguments, none left to a default or a params array.</summary>
    public bool IsFixed(int given) => !m_takesRest && given == m_kinds.Length;

    /// <summary>True when that many arguments fill its parameters and its params array, none left to a default.</summary>
    public bool IsExpanded(int given) => m_takesRest && !m_optional.Contains(true) && given >= m_kinds.Length - 1;

    /// <summary>
    /// The test that <paramref name="given"/> arguments (as many as <see cref="IsFixed"/> or <see cref="IsExpanded"/>
    /// says) fit exactly, one by one. Numbers are tested inline, by their tags in the stack's memory, as they
    /// are what overloads most often differ in.
    /// </summary>
    public Expression FitsExactly(Expression state, Expression L, int given)
    {
        Expression test = Expression.Constant(true);
        for (var i = 0; i < given; i++)
        {
            var parameter = Math.Min(i, m_kinds.Length - 1);
            var index = Expression.Constant(FirstArgument + i);
            Expression exact = m_kinds[parameter] switch
            {
                ArgKind.Integer => Expression.Call(typeof(LuaStack).GetMethod(nameof(LuaStack.IsIntegerIn))!, L, index,
                    Expression.Constant(m_min[parameter]), Expression.Constant(m_max[parameter])),
                ArgKind.Number => Expression.Call(typeof(LuaStack).GetMethod(nameof(LuaStack.IsFloat))!, L, index),
                _ => Expression.Call(Expression.Constant(this), typeof(Overload).GetMethod(nameof(FitsExactlyAt))!, state, L, index, Expression.Constant(parameter)),
            };
            test = i == 0 ? exact : Expression.AndAlso(test, exact);
        }
        return test;
    }

    /// <summary>True when the argument at <paramref name="index"/> fits <paramref name="parameter"/> exactly.</summary>
    public bool FitsExactlyAt(LuaState state, IntPtr L, int index, int parameter) => Fit(state, L, index, parameter) == BestFit;

    /// <summary>
    /// How well the arguments up to <paramref name="top"/> fit, higher is better; -1 when they do not fit.
    /// Arguments after the last parameter are not looked at, and a missing one is nil. The total of the
    /// fits comes first, then fewer defaults and nils for missing arguments, then the normal form before
    /// the expanded form of a params array.
    /// </summary>
    public int Score(LuaState state, IntPtr L, int top)
    {
        var fits = 0;
        var filled = 0;
        var expanded = false;
        for (var i = 0; i < m_kinds.Length; i++)
        {
            var index = FirstArgument + i;
            var isRest = m_takesRest && i == m_kinds.Length - 1;
            if (isRest)
            {
                if (index == top && m_restArray!.IsInstanceOfType(state.Objects.Get(L, index)))
                {
                    fits += BestFit;
                    break;
                }
                expanded = true;
                for (var rest = index; rest <= top; rest++)
                {
                    var fit = Fit(state, L, rest, i);
                    if (fit == 0)
                        return -1;
                    fits += fit;
                }
                break;
            }
            if (index > top)
            {
                // Missing: the default, or nil.
                if (!m_optional[i] && NilFit(i) == 0)
                    return -1;
                filled++;
                continue;
            }
            if (m_optional[i] && LuaStack.Type(L, index) <= LuaNative.TypeNil)
            {
                fits += BestFit;
                filled++;
                continue;
            }
            var argumentFit = Fit(state, L, index, i);
            if (argumentFit == 0)
                return -1;
            fits += argumentFit;
        }
        return fits * 256 - filled * 2 - (expanded ? 1 : 0);
    }

    int Fit(LuaState state, IntPtr L, int index, int parameter)
    {
        var luaType = LuaStack.Type(L, index);
        if (luaType <= LuaNative.TypeNil)
            return NilFit(parameter);
        var type = m_types[parameter];
        switch (m_kinds[parameter])
        {
            case ArgKind.Integer:
                if (!LuaStack.TryInteger(L, index, out var integer) || integer < m_min[parameter] || integer > m_max[parameter])
                    return 0;
                // A string that reads as an integer is one, as in Lua's arithmetic.
                return luaType == LuaNative.TypeNumber && LuaStack.IsInteger(L, index) ? BestFit : 2;
            case ArgKind.Number:
                if (luaType == LuaNative.TypeNumber)
                    return LuaStack.IsInteger(L, index) ? 3 : BestFit;
                return LuaStack.TryNumber(L, index, out _) ? 1 : 0;
            case ArgKind.Boolean:
                return luaType == LuaNative.TypeBoolean ? BestFit : 0;
            case ArgKind.Text:
                return luaType switch
                {
                    LuaNative.TypeString => BestFit,
                    LuaNative.TypeNumber => 1,
                    _ => 0,
                };
            case ArgKind.Bytes:
                return luaType == LuaNative.TypeString ? BestFit : 0;
            case ArgKind.Function:
                if (luaType == LuaNative.TypeFunction)
                    return BestFit;
                return type.IsInstanceOfType(state.Objects.Get(L, index)) ? BestFit : 0;
            case ArgKind.Table:
                if (luaType == LuaNative.TypeTable)
                    return BestFit;
                // A list or an array where a list or an array is taken.
                return type.IsInstanceOfType(state.Objects.Get(L, index)) ? BestFit : 0;
            case ArgKind.TypeValue:
                if (luaType == LuaNative.TypeTable)
                    return state.ClassTableType(L, index) is null ? 0 : BestFit;
                return state.Objects.Get(L, index) is Type ? BestFit : 0;
            case ArgKind.Object:
                // The type alone: a plain struct is not boxed to be scored.
                var valueType = state.Objects.TypeOf(L, index);
                if (valueType is null)
                    return 0;
                var target = Nullable.GetUnderlyingType(type) ?? type;
                if (valueType == target)
                    return BestFit;
                return target.IsAssignableFrom(valueType) ? 3 : 0;
            default:
                return 1;
        }
    }

    /// <summary>The fit of nil, which a missing argument is.</summary>
    int NilFit(int parameter)
    {
        var type = m_types[parameter];
        if (Nullable.GetUnderlyingType(type) is not null)
            return 2;
        return m_kinds[parameter] switch
        {
            ArgKind.Integer or ArgKind.Number => 0,
            ArgKind.Boolean or ArgKind.Any => 1,
            ArgKind.Bytes => type == typeof(byte[]) ? 2 : 0,
            ArgKind.Object => type.IsValueType ? 0 : 2,
            _ => 2,
        };
    }

    /// <summary>The integers an integer parameter takes, as its reader checks them.</summary>
    static (long Min, long Max) IntegerRange(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return Type.GetTypeCode(type.IsEnum ? typeof(long) : type) switch
        {
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (0, uint.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (0, ushort.MaxValue),
            TypeCode.Byte => (0, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Char => (char.MinValue, char.MaxValue),
            TypeCode.UInt64 => (0, long.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
    }
}
