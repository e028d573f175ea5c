/*
 * Gives the binder collections to carry both ways: arrays and lists held in fields, returned from
 * static methods and taken as parameters. The methods keep no state, so a result depends on its
 * arguments alone.
 */
using Ky.Engine.Core;

namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Lists and arrays in every position: results, fields, and parameters of each collection type.</summary>
[LuaBind]
public sealed class Shelf
{
    public List<string> Names = ["a", "b", "c"];

    public int[] Numbers = [10, 20, 30];

    public readonly List<Counter> Counters = [new Counter(1), new Counter(2)];

    public IReadOnlyList<int> Fixed { get; } = new[] { 7, 8 }.AsReadOnly();

    public static int[] Squares(int n) => Enumerable.Range(0, n).Select(i => i * i).ToArray();

    public static string[] Empty() => [];

    public static string JoinList(List<string> parts) => string.Join(",", parts);

    public static int SumArray(int[] values) => values.Sum();

    public static int SumList(IList<int> values) => values.Sum();

    public static int SumReadOnly(IReadOnlyList<int> values) => values.Sum();

    public static int SumEnumerable(IEnumerable<int> values) => values.Sum();

    /// <summary>
    /// Compares references, so two arrays with equal contents answer false; only the same array
    /// object passed for both answers true.
    /// </summary>
    public static bool IsSame(IReadOnlyList<int> values, int[] array) => ReferenceEquals(values, array);

    public static Vector3[] Line(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToArray();

    public static float SumX(Vector3[] points) => points.Sum(p => p.x);

    public static string Write(string path, string content) => $"{path}: text {content}";

    /// <summary>
    /// The word after the path tells which overload ran: a list of x and y gives "lines x|y".
    /// </summary>
    public static string Write(string path, List<string> lines) => $"{path}: lines {string.Join("|", lines)}";
}
