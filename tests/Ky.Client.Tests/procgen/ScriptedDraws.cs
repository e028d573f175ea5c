using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

/// <summary>
/// Replaces the generators' random source with fixed answers for one test, records every draw as
/// "min..max", and gives the engine's source back when disposed. A draw past the script fails the test.
/// </summary>
sealed class ScriptedDraws : IDisposable
{
    readonly Queue<int> m_ints;
    readonly Queue<float> m_floats;

    public ScriptedDraws(int[] ints, float[]? floats = null)
    {
        m_ints = new Queue<int>(ints);
        m_floats = new Queue<float>(floats ?? []);
        RandomX.SetSource(NextInt, NextFloat);
    }

    public List<string> Draws { get; } = [];

    public int IntsLeft => m_ints.Count;

    int NextInt(int min, int max)
    {
        Draws.Add($"{min}..{max}");
        Assert.True(m_ints.Count > 0, $"a draw of {min}..{max} past the script");
        return m_ints.Dequeue();
    }

    float NextFloat(float min, float max)
    {
        Draws.Add($"{min}..{max}f");
        Assert.True(m_floats.Count > 0, $"a float draw of {min}..{max} past the script");
        return m_floats.Dequeue();
    }

    public void Dispose() => RandomX.SetSource(null, null);
}
