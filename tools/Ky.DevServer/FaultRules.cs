namespace Ky.DevServer;

/// <summary>The content server's test faults, changed while it runs; a fault given a count stops once it is spent.</summary>
internal sealed class FaultRules
{
    readonly Lock m_lock = new();
    List<(ContentFault Fault, int? Left)> m_rules = [];

    public void Set(IEnumerable<ContentFault> faults)
    {
        var rules = faults.Select(f => (f, f.Times)).ToList();
        lock (m_lock)
            m_rules = rules;
    }

    /// <summary>The fault for a request of <paramref name="path"/>, counted as used; null when none applies.</summary>
    public ContentFault? Take(string path)
    {
        lock (m_lock)
        {
            for (var i = 0; i < m_rules.Count; i++)
            {
                var (fault, left) = m_rules[i];
                if (left == 0 || !fault.Matches(path))
                    continue;
                m_rules[i] = (fault, left - 1);
                return fault;
            }
            return null;
        }
    }
}
