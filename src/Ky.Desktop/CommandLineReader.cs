using System.Globalization;

namespace Ky.Desktop;

/// <summary>
/// Reads a command line of options, some followed by a value, one at a time, so that the desktop executables
/// word their errors alike. Every refusal is an <see cref="ArgumentException"/> whose message is the one line
/// to show the user.
/// </summary>
public sealed class CommandLineReader
{
    /// <summary>The largest window side that a <see cref="Size"/> value may give, in pixels.</summary>
    public const int MaxSide = 16384;

    readonly IReadOnlyList<string> m_args;
    int m_index = -1;

    public CommandLineReader(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        m_args = args;
    }

    /// <summary>The argument being read: the option that <see cref="Value"/> and the others take their value for.</summary>
    public string Option { get; private set; } = "";

    /// <summary>Moves to the next argument (past the value of the one before, if it took one); false after the last.</summary>
    public bool Next()
    {
        if (++m_index >= m_args.Count)
            return false;
        Option = m_args[m_index];
        return true;
    }

    /// <summary>The value after <see cref="Option"/>, which the reader then steps over.</summary>
    /// <exception cref="ArgumentException">
    /// There is none: the option is last, or followed by an empty argument or by another option ("--data --content x"
    /// is a forgotten value, not a folder named "--content").
    /// </exception>
    public string Value()
    {
        if (m_index + 1 >= m_args.Count || m_args[m_index + 1] is not { Length: > 0 } value || value.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{Option} needs a value.");
        m_index++;
        return value;
    }

    /// <summary>The value after <see cref="Option"/> as a whole number above 0, in plain digits.</summary>
    /// <exception cref="ArgumentException">There is no value, or it is not such a number.</exception>
    public int PositiveInt()
    {
        var text = Value();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{Option} takes a whole number above 0, not '{text}'.");
    }

    /// <summary>The value after <see cref="Option"/> as WIDTHxHEIGHT in pixels (such as 1280x720), each side 1 to <see cref="MaxSide"/>.</summary>
    /// <exception cref="ArgumentException">There is no value, or it is not such a size.</exception>
    public (int Width, int Height) Size()
    {
        var text = Value();
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && Side(parts[0]) is { } width && Side(parts[1]) is { } height)
            return (width, height);
        throw new ArgumentException($"{Option} takes WIDTHxHEIGHT in pixels, such as 1280x720, not '{text}'.");
    }

    /// <summary>The refusal of <see cref="Option"/> as an option the program does not have.</summary>
    public ArgumentException Unknown() => new($"Unknown option '{Option}'.");

    /// <summary>The refusal of <paramref name="text"/> as the value of <see cref="Option"/>, which takes <paramref name="accepted"/>.</summary>
    public ArgumentException Invalid(string accepted, string text) => new($"{Option} takes {accepted}, not '{text}'.");

    static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side is >= 1 and <= MaxSide ? side : null;
}
