/*
 * Holds an amount in whole cents, with arithmetic and comparisons that work on that integer and
 * return new values.
 */
namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A bound struct with operators; Lua holds copies.</summary>
[LuaBind]
public struct Money(int cents)
{
    public int cents = cents;

    /// <summary>
    /// The remainder is padded to two digits, so 1205 gives "12.05".
    /// </summary>
    public readonly string Text => $"{cents / 100}.{cents % 100:00}";

    /// <summary>
    /// Changes this value in place, unlike the operators; copies made earlier keep their amount.
    /// </summary>
    public void Double() => cents *= 2;

    public static Money operator +(Money a, Money b) => new(a.cents + b.cents);

    public static Money operator -(Money a, Money b) => new(a.cents - b.cents);

    public static Money operator *(Money a, int factor) => new(a.cents * factor);

    /// <summary>
    /// C# doesn't swap operands by itself, so the factor-first order needs its own operator.
    /// </summary>
    public static Money operator *(int factor, Money a) => new(a.cents * factor);

    public static Money operator -(Money a) => new(-a.cents);

    public static bool operator ==(Money a, Money b) => a.cents == b.cents;

    public static bool operator !=(Money a, Money b) => a.cents != b.cents;

    public static bool operator <(Money a, Money b) => a.cents < b.cents;

    public static bool operator >(Money a, Money b) => a.cents > b.cents;

    public override readonly bool Equals(object? obj) => obj is Money other && other.cents == cents;

    /// <summary>
    /// Equal amounts give equal hashes, as Equals requires.
    /// </summary>
    public override readonly int GetHashCode() => cents;

    public override readonly string ToString() => $"${Text}";
}
