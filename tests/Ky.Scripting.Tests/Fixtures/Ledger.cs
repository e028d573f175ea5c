namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Sums of <c>cents</c> kept by an owner; see <see cref="Add(int, string)"/>.</summary>
/// <remarks>Not marked: the reference tests hand it to the writer themselves, as engine types are listed.</remarks>
public class Ledger(string owner)
{
    /// <summary>The most entries a ledger keeps.</summary>
    public const int Limit = 100;

    readonly List<int> m_entries = [];

    /// <summary>Raised with the new total after each entry.</summary>
    public event Action<int>? Changed;

    /// <summary>Who keeps it.</summary>
    public string Owner { get; } = owner;

    public string Note { get; set; } = "";

    /// <summary>The entry at <paramref name="index"/>.</summary>
    public int this[int index] => m_entries[index];

    /// <summary>Reads "12.34" as cents; false when the text is no amount.</summary>
    public static bool Parse(string text, out int cents)
    {
        cents = 0;
        return decimal.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var amount) && (cents = (int)(amount * 100)) == cents;
    }

    /// <summary>Adds an entry of <paramref name="cents"/>; <see langword="null"/> notes are empty.</summary>
    public void Add(int cents, string note = "")
    {
        m_entries.Add(cents);
        Note = note;
        Changed?.Invoke(Total());
    }

    public void Add(Money amount) => Add(amount.cents);

    /// <summary>The sum of the entries and <paramref name="extra"/>.</summary>
    public int Total(params int[] extra) => m_entries.Sum() + extra.Sum();

    /// <summary>Swaps the first entry for <paramref name="cents"/>, answering the old one there.</summary>
    public void Swap(ref int cents) => (m_entries[0], cents) = (cents, m_entries[0]);

    [LuaHide]
    public void ClearForTests() => m_entries.Clear();
}
