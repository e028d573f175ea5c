using System.Globalization;
using System.Text.RegularExpressions;

namespace Ky.DevServer;

/// <summary>
/// A test fault of the content server: requests whose path matches <see cref="Pattern"/> ("*" standing for any
/// text, "/" included) get a status code, a slow body or a cut connection, all of them or only the first
/// <see cref="Times"/>. Written on the command line as <c>PATTERN=FAULT</c>, FAULT being a status code (404),
/// <c>slow:BYTES_PER_SECOND</c> or <c>cut:BYTES</c>, with <c>xN</c> after it for the first N requests only.
/// </summary>
public sealed record ContentFault(string Pattern, ContentFaultKind Kind, long Value, int? Times = null)
{
    /// <summary>What the command line's <c>--fail</c> takes, for its error messages.</summary>
    public const string Form = "PATTERN=FAULT, FAULT being a status code (such as 404), slow:BYTES_PER_SECOND or cut:BYTES, optionally followed by xN";

    /// <summary>Whether the fault is for a request of <paramref name="path"/>.</summary>
    public bool Matches(string path) =>
        Regex.IsMatch(path, "^" + string.Join(".*", Pattern.Split('*').Select(Regex.Escape)) + "$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>The command line's form: "/Android/*.u3d=slow:65536x2".</summary>
    public override string ToString()
    {
        var fault = Kind switch
        {
            ContentFaultKind.Slow => string.Create(CultureInfo.InvariantCulture, $"slow:{Value}"),
            ContentFaultKind.Cut => string.Create(CultureInfo.InvariantCulture, $"cut:{Value}"),
            _ => Value.ToString(CultureInfo.InvariantCulture),
        };
        return Pattern + "=" + fault + (Times is { } times ? string.Create(CultureInfo.InvariantCulture, $"x{times}") : "");
    }

    /// <summary>Reads the command line's form.</summary>
    /// <exception cref="FormatException">The text is not of that form.</exception>
    public static ContentFault Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var equals = text.LastIndexOf('=');
        if (equals <= 0 || !text.StartsWith('/'))
            throw new FormatException("a path pattern starting with '/', '=' and the fault");
        var fault = text[(equals + 1)..];
        int? times = null;
        var x = fault.IndexOf('x', StringComparison.Ordinal);
        if (x >= 0)
        {
            times = Whole(fault[(x + 1)..], 1, int.MaxValue) is { } count ? (int)count : throw new FormatException("xN with N a whole number above 0");
            fault = fault[..x];
        }
        var pattern = text[..equals];
        if (fault.StartsWith("slow:", StringComparison.Ordinal))
            return new ContentFault(pattern, ContentFaultKind.Slow, Whole(fault[5..], 1, long.MaxValue) ?? throw new FormatException("slow: with a number of bytes a second above 0"), times);
        if (fault.StartsWith("cut:", StringComparison.Ordinal))
            return new ContentFault(pattern, ContentFaultKind.Cut, Whole(fault[4..], 0, long.MaxValue) ?? throw new FormatException("cut: with a number of bytes"), times);
        return new ContentFault(pattern, ContentFaultKind.Status, Whole(fault, 400, 599) ?? throw new FormatException("a status code from 400 to 599, slow:RATE or cut:BYTES"), times);
    }

    static long? Whole(string text, long least, long most) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most ? value : null;
}
