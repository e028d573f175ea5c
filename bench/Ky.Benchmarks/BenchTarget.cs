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

    public static ByteString Echo(ByteString bytes) => bytes;
}
