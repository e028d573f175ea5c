using Ky.Scripting;

namespace Ky.Benchmarks;

/// <summary>The members the Lua benchmarks call, the same for Ky's binder, the raw function and NLua.</summary>
public sealed class BenchTarget
{
    public int Total;

    public int Value => Total;

    public int Add(int a, int b)
    {
        Total += a;
        return a + b;
    }

    public static int Twice(int x) => 2 * x;

    /// <summary>A single method with the shape of <c>Mathf.Max(int, int)</c>, the overload set it is set against.</summary>
    public static int Larger(int a, int b) => a > b ? a : b;

    public static ByteString Echo(ByteString bytes) => bytes;
}

/// <summary>
/// <see cref="BenchTarget.Add"/> on a type with methods only, whose instances find methods by a plain
/// table lookup: set against <see cref="BenchTarget"/>, it shows what the __index function costs.
/// </summary>
public sealed class BenchMethodsOnly
{
    int m_total;

    public int Add(int a, int b)
    {
        m_total += a;
        return a + b;
    }

    /// <summary>What <see cref="Add"/> has summed, so the work it does is not lost.</summary>
    public int Total() => m_total;
}
