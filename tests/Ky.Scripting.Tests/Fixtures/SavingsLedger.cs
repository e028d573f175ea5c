namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A ledger that pays interest.</summary>
public sealed class SavingsLedger(string owner) : Ledger(owner)
{
    /// <summary>Interest in percent.</summary>
    public float rate = 1.5f;
}
