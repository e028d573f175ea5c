/*
 * Supplies the members that binding tests call from Lua: constructors, fields, properties, an
 * indexer, events, delegates, overloads, and ref, out, params and default arguments. Most methods
 * echo or lightly transform their input, so a wrong conversion shows in the result. Instance state
 * is small: Value reads Total, which the int constructor and Add also change, and Raise and Click
 * fire the callbacks a script has attached.
 */
namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A bound class with one member of every kind the binder shows.</summary>
[LuaBind]
public sealed class Counter
{
    readonly int[] m_cells = new int[4];

    public Counter()
    {
    }

    public Counter(int total)
    {
        Total = total;
    }

    public int Total;

    public readonly string Kind = "counter";

    public const int Limit = 100;

    public static int Created;

    public int Value => Total;

    public string Label { get; set; } = "counter";

    /// <summary>
    /// A plain delegate field, which outside code can assign or clear outright; the event below
    /// allows outside code only to add and remove handlers.
    /// </summary>
    public Action<string>? onClick;

    public event Action<int>? Changed;

    /// <summary>
    /// Valid indices are 0 to 3; others throw IndexOutOfRangeException.
    /// </summary>
    public int this[int index]
    {
        get => m_cells[index];
        set => m_cells[index] = value;
    }

    /// <summary>
    /// Adds only a to Total but returns a + b, so state and result can be told apart: on a new
    /// counter Add(2, 3) returns 5 and leaves Total at 2.
    /// </summary>
    public int Add(int a, int b)
    {
        Total += a;
        return a + b;
    }

    public static int Twice(int x) => 2 * x;

    /// <summary>
    /// Widens before summing, so two int.MaxValue arguments give 4294967294 instead of overflowing.
    /// </summary>
    public static long Sum(params int[] values) => values.Sum(v => (long)v);

    /// <summary>
    /// A null part is written out as "null", so it stays visible in the joined text.
    /// </summary>
    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "null"));

    /// <summary>
    /// On failure it returns false and value is 0, so a caller gets two results either way.
    /// </summary>
    public bool TryParse(string text, out int value) => int.TryParse(text, out value);

    /// <summary>
    /// Changes both ref arguments by c, one as a number and one as text: 1, "x" and 2 leave a at 3
    /// and b at "x2".
    /// </summary>
    public static void Swap(ref int a, ref string b, int c)
    {
        a += c;
        b += c;
    }

    /// <summary>
    /// Greet("a", 2) gives "hello a;hello a;"; zero times gives an empty string and a negative
    /// count throws.
    /// </summary>
    public string Greet(string name = "world", int times = 1) => string.Concat(Enumerable.Repeat($"hello {name};", times));

    /// <summary>
    /// The prefix in the result shows which Describe overload ran.
    /// </summary>
    public string Describe(int value) => $"int {value}";

    public string Describe(double value) => $"double {value}";

    public string Describe(string value) => $"string {value}";

    public string Describe(bool value) => $"bool {value}";

    public string Describe(Counter other) => $"counter {other.Total}";

    public string Describe(int a, int b) => $"two {a} {b}";

    public static byte TakeByte(byte value) => value;

    public static short TakeShort(short value) => value;

    public static uint TakeUInt(uint value) => value;

    public static long TakeLong(long value) => value;

    public static float TakeFloat(float value) => value;

    public static bool Not(bool value) => !value;

    /// <summary>
    /// Throws whenever it is read, to exercise an exception from a property getter.
    /// </summary>
    public static int Unset => throw new InvalidOperationException("nothing set");

    public static TileType TakeTile(TileType tile) => tile;

    public static Access TakeAccess(Access access) => access;

    public static ulong TakeULong(ulong value) => value;

    /// <summary>2^63: the least ulong that a Lua integer cannot hold.</summary>
    public static ulong BeyondLong => 1UL << 63;

    public static ulong MaxULong => ulong.MaxValue;

    public static string Mode => "test";

    [LuaHide]
    public static int Hidden() => 1;

    [LuaHide]
    public int Secret { get; set; }

    [LuaHide]
    public int hiddenField;

    public static string? Echo(string? text) => text;

    public static object? EchoAny(object? value) => value;

    /// <summary>
    /// Reports the runtime type the argument arrived as, which shows how a value passed as object
    /// was converted.
    /// </summary>
    public static string TypeOf(object? value) => value?.GetType().Name ?? "null";

    public static Counter? Nothing() => null;

    public static Type? TypeName(Type? type) => type;

    public void Raise(int value) => Changed?.Invoke(value);

    /// <summary>
    /// The event is null while nothing is subscribed, hence the fallback to 0.
    /// </summary>
    public int Listeners => Changed?.GetInvocationList().Length ?? 0;

    public void Click(string text) => onClick?.Invoke(text);

    public static int Apply(Func<int, int> function, int value) => function(value);

    public static TileType PickTile(Func<TileType> pick) => pick();

    /// <summary>How many of 0 to <paramref name="count"/> - 1 the predicate holds for.</summary>
    public static int CountWhere(Func<int, bool> predicate, int count) => Enumerable.Range(0, count).Count(predicate);

    /// <summary>
    /// Calls back with 0 to count - 1; a count of zero or less makes no call.
    /// </summary>
    public static void Repeat(Action<int> action, int count)
    {
        for (var i = 0; i < count; i++)
            action(i);
    }

    public void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>Calls a Lua function from C#, inside a call from Lua.</summary>
    public static object? Call(LuaFunction function, object? argument) => function.Call(argument).FirstOrDefault();
}
