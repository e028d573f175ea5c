using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

/// <summary>
/// Replaces the generators' random source with fixed answers for one test, records every draw as
/// "min..max", and gives the engine's source back when disposed. A draw past the script fails the test,
/// unless the script is only the start of a run, when later draws come from the engine's source.
/// </summary>
sealed class ScriptedDraws : IDisposable
{
    readonly Queue<int> m_ints;
    readonly Queue<float> m_floats;
    readonly bool m_thenEngine;

    public ScriptedDraws(int[] ints, float[]? floats = null, bool thenEngine = false)
    {
        m_thenEngine = thenEngine;
        m_ints = new Queue<int>(ints);
        m_floats = new Queue<float>(floats ?? []);
        RandomX.SetSource(NextInt, NextFloat);
    }

    public List<string> Draws { get; } = [];

    public int IntsLeft => m_ints.Count;

    int NextInt(int min, int max)
    {
        Draws.Add($"{min}..{max}");
        if (m_thenEngine && m_ints.Count == 0)
            return Random.Range(min, max);
        Assert.True(m_ints.Count > 0, $"a draw of {min}..{max} past the script");
        return m_ints.Dequeue();
    }

    float NextFloat(float min, float max)
    {
        Draws.Add($"{min}..{max}f");
        if (m_thenEngine && m_floats.Count == 0)
            return Random.Range(min, max);
        Assert.True(m_floats.Count > 0, $"a float draw of {min}..{max} past the script");
        return m_floats.Dequeue();
    }

    public void Dispose() => RandomX.SetSource(null, null);
}
