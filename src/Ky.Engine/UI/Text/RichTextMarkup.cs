/*
 * Turns a string into a list of tag positions in two passes. Find scans for spans between angle
 * brackets and hands each one's content to TryRead, which checks it without knowing where it sits;
 * the spans it accepts become candidates. Pair then drops candidates without a partner and copies
 * the rest to the result in text order. The working lists belong to the instance and are reused,
 * so the list behind Tags is emptied and refilled by the next Find.
 */
using System.Buffers;
using System.Globalization;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Finds the tags of rich text: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=…&gt; with their closing tags,
/// and &lt;quad …/&gt;. A tag it does not know, an opening tag that is never closed and a closing tag that closes
/// nothing are left as text. Each kind pairs on its own, the last one opened closing first, so tags of different
/// kinds may overlap. Tag names are not case-sensitive. Reusable; one text at a time.
/// </summary>
internal sealed class RichTextMarkup
{
    /// <summary>
    /// The comparer makes colour names case-insensitive and also lets TryReadColor look them up by
    /// span without allocating a string.
    /// </summary>
    static readonly Dictionary<string, Color32> s_namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0x00, 0xFF, 0xFF, 0xFF),
        ["black"] = new(0x00, 0x00, 0x00, 0xFF),
        ["blue"] = new(0x00, 0x00, 0xFF, 0xFF),
        ["brown"] = new(0xA5, 0x2A, 0x2A, 0xFF),
        ["cyan"] = new(0x00, 0xFF, 0xFF, 0xFF),
        ["darkblue"] = new(0x00, 0x00, 0xA0, 0xFF),
        ["fuchsia"] = new(0xFF, 0x00, 0xFF, 0xFF),
        ["gray"] = new(0x80, 0x80, 0x80, 0xFF),
        ["green"] = new(0x00, 0x80, 0x00, 0xFF),
        ["grey"] = new(0x80, 0x80, 0x80, 0xFF),
        ["lightblue"] = new(0xAD, 0xD8, 0xE6, 0xFF),
        ["lime"] = new(0x00, 0xFF, 0x00, 0xFF),
        ["magenta"] = new(0xFF, 0x00, 0xFF, 0xFF),
        ["maroon"] = new(0x80, 0x00, 0x00, 0xFF),
        ["navy"] = new(0x00, 0x00, 0x80, 0xFF),
        ["olive"] = new(0x80, 0x80, 0x00, 0xFF),
        ["orange"] = new(0xFF, 0xA5, 0x00, 0xFF),
        ["purple"] = new(0x80, 0x00, 0x80, 0xFF),
        ["red"] = new(0xFF, 0x00, 0x00, 0xFF),
        ["silver"] = new(0xC0, 0xC0, 0xC0, 0xFF),
        ["teal"] = new(0x00, 0x80, 0x80, 0xFF),
        ["white"] = new(0xFF, 0xFF, 0xFF, 0xFF),
        ["yellow"] = new(0xFF, 0xFF, 0x00, 0xFF),
    };

    readonly List<RichTextTag> m_candidates = [];
    readonly List<RichTextTag> m_tags = [];
    /// <summary>
    /// One stack of candidate indices per paired kind, indexed by the kind's enum value, 0 to 3.
    /// Quad, at 4, has no stack and must be handled before indexing.
    /// </summary>
    readonly List<int>[] m_open = [[], [], [], []];
    /// <summary>
    /// Parallel to m_candidates and grown only when too short, so entries past the current count
    /// may be left over from an earlier text.
    /// </summary>
    bool[] m_paired = [];

    /// <summary>The tags found by the last <see cref="Find"/>, in the order of the text; they never overlap.</summary>
    internal IReadOnlyList<RichTextTag> Tags => m_tags;

    internal void Find(string text)
    {
        m_candidates.Clear();
        m_tags.Clear();
        var start = text.IndexOf('<');
        while (start >= 0)
        {
            // Without a '>' ahead, no later '<' can be closed either, so the scan ends.
            var end = text.IndexOf('>', start + 1);
            if (end < 0)
                break;
            // A '<' inside is no part of this tag, but may start one.
            var inner = text.IndexOf('<', start + 1, end - start - 1);
            if (inner >= 0)
            {
                start = inner;
                continue;
            }
            // TryRead leaves position 0 and length 0; the real ones are filled in here. Length
            // counts both brackets: in "a<b>c" start is 1, end is 3 and the length is 3.
            if (TryRead(text.AsSpan(start + 1, end - start - 1), out var tag))
                m_candidates.Add(tag with { Start = start, Length = end - start + 1 });
            start = text.IndexOf('<', end + 1);
        }
        Pair();
    }

    /// <summary>
    /// Matches closing tags to opening ones with a stack per kind. In
    /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;" the closing tag takes the second "&lt;b&gt;", so the first
    /// stays text; in "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;&lt;/i&gt;" all four pair, since bold and
    /// italic don't share a stack.
    /// </summary>
    void Pair()
    {
        if (m_paired.Length < m_candidates.Count)
            m_paired = new bool[Math.Max(m_candidates.Count, 2 * m_paired.Length)];
        Array.Clear(m_paired, 0, m_candidates.Count);
        foreach (var open in m_open)
            open.Clear();
        for (var i = 0; i < m_candidates.Count; i++)
        {
            var tag = m_candidates[i];
            if (tag.Kind == RichTextTagKind.Quad)
            {
                m_paired[i] = true;
                continue;
            }
            var open = m_open[(int)tag.Kind];
            if (!tag.Closing)
                open.Add(i);
            else if (open.Count > 0)
            {
                m_paired[open[^1]] = true;
                m_paired[i] = true;
                open.RemoveAt(open.Count - 1);
            }
        }
        // A second pass is needed because an opening tag is known to be valid only once its
        // closing tag is met; going by index keeps the text's order.
        for (var i = 0; i < m_candidates.Count; i++)
        {
            if (m_paired[i])
                m_tags.Add(m_candidates[i]);
        }
    }

    static bool TryRead(ReadOnlySpan<char> content, out RichTextTag tag)
    {
        tag = default;
        if (content.Length > 1 && content[0] == '/')
        {
            // Closing tags take a bare name, so "/size" matches but "/size=3" and "/quad" don't.
            var closed = NamedKind(content[1..]);
            if (closed is null)
                return false;
            tag = new RichTextTag(0, 0, closed.Value, Closing: true);
            return true;
        }
        // A bare "size" or "color" is also a named kind, but as an opening tag it needs a value,
        // so it falls through and is refused.
        if (NamedKind(content) is RichTextTagKind style && style is RichTextTagKind.Bold or RichTextTagKind.Italic)
        {
            tag = new RichTextTag(0, 0, style, Closing: false);
            return true;
        }
        if (content.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // NumberStyles.None admits digits only: "20" passes, while "+20", "20.5", "50%" and a
            // number too big for an int leave the tag as text.
            if (!TryUnquote(content[5..], out var value)
                || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size <= 0)
                return false;
            tag = new RichTextTag(0, 0, RichTextTagKind.Size, Closing: false) { Size = size };
            return true;
        }
        if (content.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryUnquote(content[6..], out var value) || !TryReadColor(value, out var color))
                return false;
            tag = new RichTextTag(0, 0, RichTextTagKind.Color, Closing: false) { Color = color };
            return true;
        }
        // The character after the name must end it, so "quadrant" is not read as a quad.
        if (content.StartsWith("quad", StringComparison.OrdinalIgnoreCase)
            && (content.Length == 4 || char.IsWhiteSpace(content[4]) || content[4] == '/'))
            return TryReadQuad(content[4..], out tag);
        return false;
    }

    static RichTextTagKind? NamedKind(ReadOnlySpan<char> name) =>
        name.Equals("b", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Bold
        : name.Equals("i", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Italic
        : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Size
        : name.Equals("color", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Color
        : null;

    /// <summary>Reads the attributes after "quad"; an attribute it does not know (such as name) is skipped.</summary>
    static bool TryReadQuad(ReadOnlySpan<char> attributes, out RichTextTag tag)
    {
        // Built through the constructor because default would skip the property initializers,
        // giving a size of 0 instead of NaN and a width of 0 instead of 1.
        tag = new RichTextTag(0, 0, RichTextTagKind.Quad, Closing: false);
        if (attributes.EndsWith("/"))
            attributes = attributes[..^1];
        while (true)
        {
            attributes = attributes.TrimStart();
            if (attributes.IsEmpty)
                return true;
            var equals = attributes.IndexOf('=');
            // A word without '=', an empty name or a space before '=' refuses the whole tag,
            // unlike an unknown name or an unusable value.
            if (equals <= 0 || attributes[..equals].ContainsAny(" \t\r\n"))
                return false;
            var name = attributes[..equals];
            var rest = attributes[(equals + 1)..];
            int valueLength;
            ReadOnlySpan<char> value;
            if (rest.Length > 0 && rest[0] is '"' or '\'')
            {
                var close = rest[1..].IndexOf(rest[0]);
                if (close < 0)
                    return false;
                value = rest.Slice(1, close);
                // Counts both quotes: for "20" in quotes, close is 2 and four characters are
                // consumed.
                valueLength = close + 2;
            }
            else
            {
                valueLength = rest.IndexOfAny(" \t\r\n");
                if (valueLength < 0)
                    valueLength = rest.Length;
                value = rest[..valueLength];
            }
            // A value that is not a plain positive number (such as "50%") leaves the default in place.
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && TryReadLength(value, out var size))
                tag = tag with { QuadSize = size };
            else if (name.Equals("width", StringComparison.OrdinalIgnoreCase) && TryReadLength(value, out var width))
                tag = tag with { QuadWidth = width };
            attributes = rest[valueLength..];
        }
    }

    /// <summary>
    /// Finiteness is checked because parsing can yield NaN or, for a huge number, infinity.
    /// </summary>
    static bool TryReadLength(ReadOnlySpan<char> value, out float length) =>
        float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out length)
        && float.IsFinite(length) && length > 0f;

    /// <summary>
    /// Strips one matching pair of quotes, single or double. An empty result is refused, which
    /// TryReadColor relies on when it reads the first character.
    /// </summary>
    static bool TryUnquote(ReadOnlySpan<char> value, out ReadOnlySpan<char> unquoted)
    {
        unquoted = value;
        if (value.Length > 0 && value[0] is '"' or '\'')
        {
            if (value.Length < 2 || value[^1] != value[0])
                return false;
            unquoted = value[1..^1];
        }
        return !unquoted.IsEmpty;
    }

    static bool TryReadColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value[0] != '#')
            return s_namedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
        var hex = value[1..];
        if (hex.Length is not (6 or 8))
            return false;
        // Alpha starts opaque, so six digits overwrite only the first three channels: "#FF8000"
        // gives 255, 128, 0, 255.
        Span<byte> channels = [0, 0, 0, 0xFF];
        if (Convert.FromHexString(hex, channels, out _, out var written) != OperationStatus.Done || written != hex.Length / 2)
            return false;
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
