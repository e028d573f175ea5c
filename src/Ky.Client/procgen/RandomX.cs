using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The generators' view of the engine's one process-wide random source. It keeps no state and never
/// seeds the source, so a map repeats only when the source is seeded the same way and the same draws
/// come in the same order. Every call is one draw.
/// </summary>
[LuaBind]
public sealed class RandomX
{
    static readonly Func<int, int, int> s_engineInts = Random.Range;
    static readonly Func<float, float, float> s_engineFloats = Random.Range;
    static Func<int, int, int> s_ints = s_engineInts;
    static Func<float, float, float> s_floats = s_engineFloats;

    /// <summary>Replaces the source for tests that script their draws; null restores the engine's.</summary>
    internal static void SetSource(Func<int, int, int>? ints, Func<float, float, float>? floats)
    {
        s_ints = ints ?? s_engineInts;
        s_floats = floats ?? s_engineFloats;
    }

    /// <summary>Uniform in [min, max); min when max is not above it.</summary>
    public int Next(int min, int max) => s_ints(min, max);

    public int Next(int max) => s_ints(0, max);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Next(float min, float max) => s_floats(min, max);

    public float Next(float max) => s_floats(0f, max);

    /// <summary>A uniformly chosen element; the collection must not be empty.</summary>
    public T Next<T>(IReadOnlyList<T> values) => values[s_ints(0, values.Count)];
}
